/*
 * Builds small scenes whose drawn parts hang under one body, lets combine_childs merge them during
 * a scene step, and compares the merged children with geometry worked out beforehand. Each scene
 * test follows the same order: make the parts with Drawn, record their world vertices while they
 * still stand alone, add the component, step, then look up the children named CombinedName. Later
 * steps show that destroying, detaching, repainting or hiding a part changes the merge. The play
 * test goes through the building fixture instead, and also checks that returning to editing
 * removes the merged meshes and the component.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Physics;

public sealed class MeshCombiningTests
{
    private static readonly Material Red = new("red", new Color(1, 0, 0)), Blue = new("blue", new Color(0, 0, 1));

    /// <summary>
    /// Position, turn and scale are all local to the parent, so nesting calls stacks the
    /// transforms. Without a mesh argument the part gets a box of its own; the large-body test
    /// passes one box to share among thousands of parts.
    /// </summary>
    private static SceneObject Drawn(Scene scene, SceneObject parent, Material material, Vector3 at, Quaternion turn, Vector3 scale, Mesh? mesh = null)
    {
        SceneObject o = scene.CreateObject("part", parent);
        o.LocalPosition = at;
        o.LocalRotation = turn;
        o.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Primitives.Box();
        r.SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Evaluated lazily: the mesh and the transform are read when the result is enumerated. Callers
    /// that need the state before a merge must copy it into a list first. The renderer must have a
    /// mesh.
    /// </summary>
    private static IEnumerable<Vector3> WorldVertices(MeshRenderer r) => r.Mesh!.Vertices.Select(v => r.Owner.TransformPoint(v));

    /// <summary>
    /// Compares the two sets of points regardless of vertex order but with duplicates counted,
    /// since both sides are sorted and matched one to one. A corner shared by three box faces must
    /// therefore appear three times on both sides.
    /// </summary>
    private static void SameVertices(IEnumerable<Vector3> expected, IEnumerable<Vector3> actual)
    {
        // Rounding to three decimals absorbs the float error of going through different transform
        // chains: 1.00004 and 0.99998 both become 1.000.
        static string Key(Vector3 v) => $"{MathF.Round(v.X, 3):F3} {MathF.Round(v.Y, 3):F3} {MathF.Round(v.Z, 3):F3}";
        Assert.Equal(expected.Select(Key).Order(), actual.Select(Key).Order());
    }

    [Fact]
    public void Merges_each_material_in_world_place_and_hides_only_what_it_merged()
    {
        var scene = new Scene();
        SceneObject body = scene.CreateObject("body");
        body.SetPositionAndRotation(new Vector3(3, 1, -2), Rotations.Euler(0, 30, 0));
        SceneObject a = Drawn(scene, body, Red, new Vector3(1, 0, 0), Quaternion.Identity, Vector3.One);
        SceneObject holder = Drawn(scene, body, Blue, new Vector3(0, 2, 0), Rotations.Euler(0, 0, 45), new Vector3(2, 1, 1));
        // Two levels down, under a turned and stretched parent, and mirrored.
        SceneObject deep = Drawn(scene, holder, Red, new Vector3(0, 1, 0), Rotations.Euler(20, 0, 0), new Vector3(-1, 0.5f, 1));
        // Shaped and painted like a mergeable part, so only its anhor component can be what keeps
        // it out of the red mesh and still visible.
        SceneObject anchor = Drawn(scene, body, Red, new Vector3(0, -1, 0), Quaternion.Identity, Vector3.One);
        anchor.AddComponent<anhor>();
        SceneObject hidden = Drawn(scene, body, Red, new Vector3(5, 0, 0), Quaternion.Identity, Vector3.One);
        // Switched off before the merge, so its vertices are missing from the expected red list
        // and it must still be off afterwards.
        hidden.GetComponent<MeshRenderer>()!.Enabled = false;
        List<Vector3> red = [.. WorldVertices(a.GetComponent<MeshRenderer>()!), .. WorldVertices(deep.GetComponent<MeshRenderer>()!)];
        List<Vector3> blue = [.. WorldVertices(holder.GetComponent<MeshRenderer>()!)];
        // World direction of the mirrored part's top. The mirror is along X, so it leaves this Y
        // direction alone.
        Vector3 deepFront = deep.TransformDirection(Vector3.UnitY);

        body.AddComponent<combine_childs>();
        scene.Step(1 / 60f);

        List<MeshRenderer> merged = body.Children.Where(c => c.Name == combine_childs.CombinedName).Select(c => c.GetComponent<MeshRenderer>()!).ToList();
        // The list order matters: red comes first because the first part under the body is red,
        // and the next assertions rely on it when they index merged.
        Assert.Equal([Red, Blue], merged.Select(m => m.SharedMaterial));
        SameVertices(red, WorldVertices(merged[0]));
        SameVertices(blue, WorldVertices(merged[1]));
        Assert.All([a, holder, deep], o => Assert.False(o.GetComponent<MeshRenderer>()!.Enabled));
        Assert.True(anchor.GetComponent<MeshRenderer>()!.IsVisible);
        Assert.False(hidden.GetComponent<MeshRenderer>()!.Enabled);
        // The mirrored part's faces still face out: its top face's normal and winding agree.
        Mesh m = merged[0].Mesh!;
        // Inverse(body.Rotation) brings the world direction into the body's space, where the
        // merged normals are. A dot product above 0.99 accepts about 8 degrees of error. The other
        // red box is not tilted by the holder's 45 degrees, so its top does not match.
        int t = Enumerable.Range(0, m.TriangleCount).Last(i => Vector3.Dot(Vector3.Normalize(m.Normals[m.Triangles[3 * i]]), Vector3.Transform(deepFront, Quaternion.Inverse(body.Rotation))) > 0.99f);
        // FaceNormal depends on corner order, while the stored normal does not. A negative scale
        // reverses the order, so the two agree only if the merge turns the triangles of mirrored
        // parts round.
        Vector3 face = Mesh.FaceNormal(m.Vertices[m.Triangles[3 * t]], m.Vertices[m.Triangles[3 * t + 1]], m.Vertices[m.Triangles[3 * t + 2]]);
        Assert.True(Vector3.Dot(face, m.Normals[m.Triangles[3 * t]]) > 0, "mirrored faces turned inside out");
    }

    [Fact]
    public void A_body_past_sixteen_bit_indices_keeps_every_vertex_addressed()
    {
        var scene = new Scene();
        SceneObject body = scene.CreateObject("body");
        Mesh box = Primitives.Box();
        // The integer division rounds down and the extra part takes the total past the limit: with
        // 24 vertices a box, 70,000 / 24 gives 2,916, so 2,917 parts hold 70,008 vertices.
        int parts = 70_000 / box.Vertices.Length + 1;
        // A unit apart: abutting faces would be left out of the merge.
        for (int i = 0; i < parts; i++) Drawn(scene, body, Red, new Vector3(i % 50 * 2, i / 50 * 2, 0), Quaternion.Identity, Vector3.One, box);
        body.AddComponent<combine_childs>();
        scene.Step(1 / 60f);

        Mesh m = body.Find(combine_childs.CombinedName)!.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(m.Vertices.Length >= 70_000);
        // Equality also proves that no face was dropped, which the gaps between the boxes are
        // there to ensure.
        Assert.Equal(parts * box.Triangles.Length, m.Triangles.Length);
        // The last part's triangles point at its own vertices, beyond what 16 bits reach.
        int last = m.Triangles[^1];
        Assert.True(last > ushort.MaxValue);
        // Repeats the grid formula for the last index: part 2,916 is in column 16 of row 58, so it
        // stands at (32, 116, 0).
        Vector3 lastPart = new((parts - 1) % 50 * 2, (parts - 1) / 50 * 2, 0);
        // Expects parts to be appended in child order with their triangle order kept. Exact
        // comparison works because the coordinates are whole numbers and halves, which floats of
        // this size hold without rounding.
        Assert.Equal(box.Vertices[box.Triangles[^1]] + lastPart, m.Vertices[last]);
    }

    [Fact]
    public void Faces_pressed_against_a_solid_neighbour_are_left_out_and_nothing_else()
    {
        var scene = new Scene();
        SceneObject body = scene.CreateObject("body");
        var glass = new Material("glass", new Color(0.6f, 0.8f, 1f, 0.4f));
        // A row of two red blocks and a blue one (faces meet across materials), a glass block on top, a lone quad beside.
        Drawn(scene, body, Red, Vector3.Zero, Quaternion.Identity, Vector3.One);
        // The quarter turn makes different local faces of this block meet its neighbours, and the
        // blue block is mirrored, so contact has to be found from where faces lie in the body and
        // not from their place in the mesh.
        Drawn(scene, body, Red, new Vector3(1, 0, 0), Rotations.Euler(0, 90, 0), Vector3.One);
        Drawn(scene, body, Blue, new Vector3(2, 0, 0), Quaternion.Identity, new Vector3(-1, 1, 1));
        Drawn(scene, body, glass, new Vector3(0, 1, 0), Quaternion.Identity, Vector3.One);
        // A single flat face with no volume. Placed at x = 3 it reaches from 2.5 to 3.5, so its
        // edge touches the blue block's end without covering it, and neither may be removed.
        Mesh quad = Mesh.FromVertexData("quad", [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)], [0, 2, 1, 0, 3, 2]);
        Drawn(scene, body, Red, new Vector3(3, 0.5f, 0), Quaternion.Identity, Vector3.One, quad);
        body.AddComponent<combine_childs>();
        scene.Step(1 / 60f);

        // Single makes the lookup an assertion too: it throws if a material has no merged child or
        // more than one.
        Mesh Merged(Material m) => body.Children.Single(c => c.Name == combine_childs.CombinedName && c.GetComponent<MeshRenderer>()!.SharedMaterial == m).GetComponent<MeshRenderer>()!.Mesh!;
        // Red: 12 + 12 triangles less the faces between the blocks (the middle one's on both sides), plus the quad's 2.
        Assert.Equal(12 + 12 - 6 + 2, Merged(Red).TriangleCount);
        // Blue loses just the face towards the middle block, which is two triangles, although that
        // neighbour is of another material.
        Assert.Equal(12 - 2, Merged(Blue).TriangleCount);
        // Glass keeps all its faces, and the red count above shows that the red top beneath it
        // stays as well, since it can be seen through the glass.
        Assert.Equal(12, Merged(glass).TriangleCount);
        // Four vertices a face: five faces left on the first block, four on the middle one and one
        // quad make 40, so the vertices of dropped faces must go too.
        Assert.Equal(4 * 5 + 4 * 4 + 4, Merged(Red).Vertices.Length);
        // What is left is what shows: no face inside the row, the outer ends and the tops still there.
        Mesh red = Merged(Red);
        var centres = Enumerable.Range(0, red.TriangleCount).Select(t => (red.Vertices[red.Triangles[3 * t]] + red.Vertices[red.Triangles[3 * t + 1]] + red.Vertices[red.Triangles[3 * t + 2]]) / 3).ToList();
        // The blocks meet at x = 0.5 and x = 1.5. A triangle on a side or top of the first block
        // has its centre at about 0.167 either way, so a centre on those planes can only belong to
        // a face inside the row.
        Assert.DoesNotContain(centres, c => MathF.Abs(c.X - 0.5f) < 1e-3f || MathF.Abs(c.X - 1.5f) < 1e-3f);
        Assert.Contains(centres, c => MathF.Abs(c.X + 0.5f) < 1e-3f);
    }

    /// <summary>
    /// Walks up the parent chain by reference. An object counts as under itself, which is needed
    /// when the renderer sits on the wheel mesh object itself.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? at = o; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }

    /// <summary>
    /// An unrotated grey block at unit scale: wa = 1 with the other rotation fields left at zero is
    /// the identity quaternion.
    /// </summary>
    private static ConstructionBlock Block(string name, string id, Vector3 at) => new()
    {
        name = name, id = id, color = new ObjectColor(0.8f, 0.8f, 0.8f),
        trs = new TRS { xp = at.X, yp = at.Y, zp = at.Z, wa = 1, xs = 1, ys = 1, zs = 1 },
    };

    [Fact]
    public void Play_draws_each_body_merged_and_building_again_brings_the_parts_back()
    {
        using var game = new BuildingFixture();
        creation cr = game.OpenBuilding();
        game.Cons.CreateCreation(cr, new ConstructionSave
        {
            blocks = [Block("cube", "front00000", new(0, 0, 1)), Block("cube", "top0000000", new(0, 1, 0)), Block("wheel_small", "wheel00000", new(0.5f, 0.5f, 0))],
            wheels = [new("wheel00000")], springs = [], custom_buttons = [],
        });
        game.Host.Run(3);
        // Copied, so the count from before play is still there to compare however the creation's
        // own list changes later.
        List<SceneObject> parts = [.. cr.creation_objects];

        game.Cons.ContinueInitCreation();
        game.Host.RunSeconds(0.5f);
        Assert.True(game.Cons.creation_controls.ActiveSelf);
        // Anchors are filtered out because they are not merged and may go on drawing by
        // themselves.
        List<MeshRenderer> drawn = cr.Owner.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsVisible && r.GetComponent<anhor>() is null).ToList();
        Assert.Contains(drawn, r => r.Owner.Name == combine_childs.CombinedName);
        // Only the spinning wheel still draws by itself besides the merged meshes.
        SceneObject wheelMesh = cr.Owner.GetComponentInChildren<WheelColliderSource>()!.MovingMesh!;
        Assert.All(drawn, r => Assert.True(r.Owner.Name == combine_childs.CombinedName || IsUnder(r.Owner, wheelMesh), r.Owner.Name));

        game.Cons.EditCreation();
        game.Host.Run(3);
        // Inactive objects are included, so a merged mesh that was only switched off would fail
        // the test.
        Assert.DoesNotContain(cr.Owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Owner.Name == combine_childs.CombinedName);
        Assert.Empty(cr.Owner.GetComponentsInChildren<combine_childs>(includeInactive: true));
        Assert.Equal(parts.Count, cr.creation_objects.Count);
        Assert.All(cr.creation_objects, p => Assert.Contains(p.GetComponentsInChildren<MeshRenderer>(), r => r.IsVisible));
    }

    [Fact]
    public void A_part_destroyed_or_broken_off_leaves_the_merged_mesh_and_one_broken_off_draws_on_its_own()
    {
        var scene = new Scene();
        SceneObject body = scene.CreateObject("body");
        SceneObject kept = Drawn(scene, body, Red, new Vector3(0, 0, 0), Quaternion.Identity, Vector3.One);
        SceneObject shot = Drawn(scene, body, Red, new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One);
        SceneObject torn = Drawn(scene, body, Red, new Vector3(4, 0, 0), Quaternion.Identity, Vector3.One);
        List<Vector3> survivors = [.. WorldVertices(kept.GetComponent<MeshRenderer>()!)];
        body.AddComponent<combine_childs>();
        scene.Step(1 / 60f);

        scene.Destroy(shot);
        // Detached but still in the scene, unlike the destroyed part, so its renderer has to be
        // switched back on as well as leaving the merge.
        torn.SetParent(null);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);

        MeshRenderer merged = Assert.Single(body.Children, c => c.Name == combine_childs.CombinedName).GetComponent<MeshRenderer>()!;
        // The expected points come from the kept part alone, so any vertex left over from the
        // other two makes the counts differ.
        SameVertices(survivors, WorldVertices(merged));
        Assert.False(kept.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(torn.GetComponent<MeshRenderer>()!.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_merged_part_given_another_material_or_hidden_draws_as_it_is_now(bool repaint)
    {
        var scene = new Scene();
        SceneObject body = scene.CreateObject("body");
        SceneObject kept = Drawn(scene, body, Red, new Vector3(0, 0, 0), Quaternion.Identity, Vector3.One);
        SceneObject changed = Drawn(scene, body, Red, new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One);
        List<Vector3> keptPoints = [.. WorldVertices(kept.GetComponent<MeshRenderer>()!)];
        List<Vector3> changedPoints = [.. WorldVertices(changed.GetComponent<MeshRenderer>()!)];
        body.AddComponent<combine_childs>();
        scene.Step(1 / 60f);

        // Both cases start from one red mesh holding two parts: repainting must split it into a
        // red and a blue one, hiding must shrink it to the kept part.
        if (repaint) changed.GetComponent<MeshRenderer>()!.SharedMaterial = Blue;
        else changed.SetActive(false);
        scene.Step(1 / 60f);

        List<MeshRenderer> merged = [.. body.Children.Where(c => c.Name == combine_childs.CombinedName).Select(c => c.GetComponent<MeshRenderer>()!)];
        SameVertices(keptPoints, WorldVertices(Assert.Single(merged, m => m.SharedMaterial == Red)));
        if (repaint) SameVertices(changedPoints, WorldVertices(Assert.Single(merged, m => m.SharedMaterial == Blue)));
        else Assert.Single(merged);
    }
}
