/*
 * Sets up the building scene for tests that click on parts, with small templates written as JSON
 * in place of the shipped catalogue. The constructor runs one frame and switches the scene to the
 * "building" state; a test then calls NewCreation and passes world points to ClickAt, which turns
 * them into scripted screen clicks. Block and Hinge share Anchors, which places six anchors around
 * a box of a given height.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Editor;

/// <summary>
/// The building scene with a catalogue of one block and one hinge, and creations of fixture
/// blocks set down in front of the main camera, so anchors and parts can be clicked.
/// </summary>
public sealed class PlacementFixture : IDisposable
{
    /// <summary>
    /// Repeats the colour written in Block's JSON, so the two have to be changed together.
    /// </summary>
    public static readonly Vector3 Template = new(0.2f, 0.6f, 0.9f);

    public readonly BuildingFixture Game = new(parts: new Dictionary<string, string>
    {
        ["cube"] = Block("cube", deletable: true),
        ["hinge"] = Hinge(),
    });

    public PlacementFixture()
    {
        Game.Host.Run(1);
        Cons.state = "building";
    }

    public constructor Cons => Game.Cons;
    public Scene Scene => Game.Scene;
    public Camera Camera => Camera.Main(Scene)!;

    /// <summary>A creation whose root block stands <paramref name="ahead"/> units in front of the camera, offset sideways by <paramref name="aside"/>.</summary>
    public creation NewCreation(float ahead = 8f, float aside = 0f, bool current = true)
    {
        SceneObject camera = Camera.Owner;
        // The block's centre is half a unit above its origin; lowering the origin by that much
        // puts the centre level with the camera's line of sight.
        Vector3 at = camera.Position + camera.Forward * ahead + camera.Right * aside - new Vector3(0, 0.5f, 0);
        SceneObject root = Scene.CreateObject("creation");
        root.Position = at;
        // The block is in place and named before the creation component is added, so that the
        // creation can find it as its root_cube_inst.
        SceneObject block = Scene.Instantiate(TemplateReader.Read(Block("root_cube", deletable: false), "root_cube.json"), root);
        block.Name = "root_cube";
        creation cr = root.AddComponent<creation>();
        // With current false the new creation is left out of cur_creation, and edits go on
        // applying to the earlier one.
        if (current) Cons.cur_creation = cr;
        Game.Host.Run(1);
        return cr;
    }

    public void Dispose() => Game.Dispose();

    /// <summary>Where a world point shows on the screen.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Clicks the scene at a world point and lets the frame run.</summary>
    public void ClickAt(Vector3 world)
    {
        // The click is queued for the frame about to run, so it must be scripted before Run;
        // afterwards two frames have passed and its effects can be checked.
        Game.Host.Script.Click(Game.Host.FrameNumber, ScreenOf(world));
        Game.Host.Run(2);
    }

    /// <summary>
    /// Looks for the anchor whose up axis, seen in the part's own space, points along
    /// localDirection, which must have length one. 0.99 allows about 8 degrees, and the six anchors
    /// are 90 degrees apart, so just one fits.
    /// </summary>
    public static SceneObject AnchorOf(SceneObject part, Vector3 localDirection) =>
        part.GetComponentsInChildren<anhor>(includeInactive: true).Select(a => a.Owner)
            .Single(a => Vector3.Dot(Vector3.Normalize(part.InverseTransformDirection(a.Up)), localDirection) > 0.99f);

    /// <summary>
    /// y0 is the bottom of the box. Height 1 from 0 puts the top anchor at 1, the bottom one at 0
    /// and the sides at 0.5. The rotations turn each anchor's up axis outwards: -90 about z points
    /// it along +x. The collider's centre of -0.5, scaled by 0.08, lies 0.04 units inwards from the
    /// anchor.
    /// </summary>
    private static string Anchors(float height, float y0) => string.Join(",", new[]
    {
        ($"0, {y0 + height}, 0", "0, 0, 0"), ($"0, {y0}, 0", "180, 0, 0"), ($"0.5, {y0 + height / 2}, 0", "0, 0, -90"),
        ($"-0.5, {y0 + height / 2}, 0", "0, 0, 90"), ($"0, {y0 + height / 2}, 0.5", "90, 0, 0"), ($"0, {y0 + height / 2}, -0.5", "-90, 0, 0"),
    }.Select(a => $$"""
        { "name": "anhor", "layer": 8, "position": [{{a.Item1}}], "rotation": [{{a.Item2}}], "scale": [0.34, 0.08, 0.34],
          "components": [{ "type": "anhor" }, { "type": "BoxCollider", "Center": [0, -0.5, 0] }, { "type": "MeshRenderer", "Mesh": "box 1 1 1", "SharedMaterial": { "name": "anchor", "color": [0.3, 0.9, 0.5, 0.5] } }] }
        """));

    /// <summary>
    /// JSON needs lower-case true and false, which formatting a bool directly would not give.
    /// </summary>
    public static string Block(string name, bool deletable) => $$"""
        { "name": "{{name}}",
          "components": [{ "type": "obj_info", "obj_cat": "cubes", "deletable": {{(deletable ? "true" : "false")}}, "obj_color": [0.2, 0.6, 0.9, 1] }, { "type": "object_nebrhods" }],
          "children": [
            { "name": "body", "position": [0, 0.5, 0],
              "components": [{ "type": "BoxCollider" }, { "type": "MeshRenderer", "Mesh": "box 1 1 1", "SharedMaterial": { "name": "{{name}}", "color": [0.2, 0.6, 0.9, 1] } }] },
            {{Anchors(1, 0)}}
          ] }
        """;

    /// <summary>
    /// The fixed base fills heights 0 to 0.4 and the jointed half the 0.6 above it, one unit in
    /// total. The anchors belong to the jointed half, so they move with it.
    /// </summary>
    private static string Hinge() => $$"""
        { "name": "hinge",
          "components": [{ "type": "obj_info", "obj_cat": "springs", "sort_order": 200 }, { "type": "BoxCollider", "Center": [0, 0.2, 0], "Size": [1, 0.4, 1] }],
          "children": [
            { "name": "joint", "position": [0, 0.4, 0],
              "components": [{ "type": "joint", "fields": { "type": "Ang_lim_control" } }, { "type": "BoxCollider", "Center": [0, 0.3, 0], "Size": [1, 0.6, 1] }],
              "children": [{{Anchors(0.6f, 0)}}] }
          ] }
        """;
}
