/*
 * Checks the part templates that ship with the game, without starting a scene. The "objs" and
 * "creation" folders are loaded once, and each template name becomes a test case that looks its
 * template up again by name. The cases cover catalogue data, mass, mesh and the direction of the
 * anchors; a separate test compares the catalogue with the pickups found in the "world" templates.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

public sealed class PartTemplateTests
{
    private static readonly ContentLibrary Content = Load();

    private static ContentLibrary Load()
    {
        // Component types and asset kinds are registered before the library is created, because
        // the templates refer to them by name when they are read.
        ComponentTypes.Register(typeof(BuildingScene).Assembly);
        ContentAssets.Register();
        return new ContentLibrary(ContentLibrary.Locate().Root);
    }

    public static TheoryData<string> Templates() => [.. Content.LoadAll("objs").Concat(Content.LoadAll("creation")).Select(t => t.Name)];

    /// <summary>
    /// Single requires names to be unique across both folders; a repeated name fails the case.
    /// </summary>
    private static SceneObject Template(string name) => Content.LoadAll("objs").Concat(Content.LoadAll("creation")).Single(t => t.Name == name);

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_part_has_catalogue_data_a_mass_a_shape_and_anchors_facing_out_of_it(string name)
    {
        SceneObject part = Template(name);
        Assert.NotNull(part.GetComponent<obj_info>());
        // A plain part brings its mass; a jointed part's halves are weighed by their joints.
        if (part.GetComponentInChildren<joint>(includeInactive: true) is null) Assert.True(part.GetComponent<object_nebrhods>()!.mass > 0f);
        else Assert.Null(part.GetComponent<object_nebrhods>());
        MeshRenderer body = part.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        Assert.NotNull(body.Mesh);

        var anchors = part.GetComponentsInChildren<anhor>(includeInactive: true).Select(a => a.Owner).ToList();
        Assert.NotEmpty(anchors);
        foreach (SceneObject a in anchors)
        {
            Assert.Equal(anhor.Layer, a.Layer);
            // Each anchor faces out of the solid of its own half.
            SceneObject half = a.Parent!;
            // Null for a plain part. In a jointed part it is the joint that the anchor moves with,
            // so the search below skips meshes of the other half as well as the anchors' own.
            joint? side = half.GetComponentInParent<joint>(includeInactive: true);
            MeshRenderer solid = half.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .First(r => r.Owner.GetComponent<anhor>() is null && r.Owner.GetComponentInParent<joint>(includeInactive: true) == side);
            Vector3 centre = half.InverseTransformPoint(solid.Owner.Position);
            // For a unit block centred at (0, 0.5, 0), the top anchor at (0, 1, 0) points up and
            // gives 0.5. Turned over it would give -0.5 and fail.
            Assert.True(Vector3.Dot(a.Up, a.LocalPosition - centre) > 0.01f, $"{name}: the anchor at {a.LocalPosition} faces inwards");
        }
        // Two anchors at one spot would make the distinct count smaller.
        Assert.Equal(anchors.Count, anchors.Select(a => a.Position).Distinct().Count());
    }

    [Fact]
    public void The_catalogue_has_the_block_shapes_and_every_hidden_part_has_a_pickup_in_the_world()
    {
        IReadOnlyList<SceneObject> parts = Content.LoadAll("objs");
        // A mesh is named by its shape followed by its sizes, so "box 1 1 1" yields "box".
        string[] shapes = [.. parts.Select(p => p.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Mesh!.Name.Split(' ')[0]).Distinct()];
        // The listed shapes are the minimum; further shapes in the catalogue do not fail the test.
        Assert.Superset(new HashSet<string> { "box", "wedge", "corner_wedge", "cylinder", "sphere" }, new HashSet<string>(shapes));
        string[] hidden = [.. parts.Where(p => p.GetComponent<obj_info>()!.hiden).Select(p => p.Name)];
        Assert.NotEmpty(hidden);
        // A pickup lies in the world or waits inside a weapon holder until its guards are broken.
        string[] pickups = [.. Content.LoadAll("world").SelectMany(w => w.GetComponentsInChildren<pickup_item>(includeInactive: true)).Select(p => p.Owner.Name)];
        // Part and pickup are matched by object name, so renaming just one of them breaks the
        // pair.
        Assert.All(hidden, h => Assert.Contains(h, pickups));
    }
}
