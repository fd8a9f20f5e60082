using System.Diagnostics;
using System.Numerics;
using Quorvix.Game;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Game.Presentation;
using Quorvix.Game.Records;
using Quorvix.Platform.Content;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Quorvix.Platform.Storage;

namespace Quorvix.Bench;

/// <summary>
/// The building scene from the game's content with a creation of a given size laid out as a floor
/// of blocks beside the root block, one part in ten a hinge standing on a block.
/// </summary>
internal sealed class BuildingBench : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quorvix-bench-").FullName;

    /// <summary>The data folder of this run: saves go here.</summary>
    public string DataDir => _data;

    public BuildingBench(int parts)
    {
        var services = new GameServices(ContentLibrary.Locate(), new DataFolder(_data), SystemLanguage.English);
        Scene = BuildingScene.Create(services);
        Host = new HeadlessHost(Scene);
        Host.Run(1);
        Cons = constructor.In(Scene);
        // The game opens on the creation-select screen: enter building on the world's creation, as a tap on its marker does.
        Cons.SelectCreationForEdit(Scene.FindObjectOfType<creation>() ?? throw new InvalidOperationException("The world has no creation."));
        Host.Run(1);
        Creation = Cons.cur_creation ?? throw new InvalidOperationException("Building did not open on the world's creation.");
        SceneObject cube = Template("cube"), hinge = Template("hinge");
        int jointed = parts / 10, plain = parts - 1 - jointed;
        int side = (int)MathF.Ceiling(MathF.Sqrt(plain + 1));
        var floor = new List<Vector3>();
        for (int i = 1; floor.Count < plain; i++) floor.Add(new Vector3(i % side, 0, i / side));
        foreach (Vector3 at in floor) Place(cube, at);
        // Hinges stand spread over the floor.
        for (int j = 0; j < jointed; j++) Place(hinge, floor[j * plain / jointed] + Vector3.UnitY);
        Host.Run(1);
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public constructor Cons { get; }
    public creation Creation { get; }

    private SceneObject Template(string name) => Cons.all_objs.Single(t => t.Name == name);

    private void Place(SceneObject template, Vector3 local)
    {
        Cons.cur_obj = template;
        Cons.CreateObject(Creation, new ConstructionBlock { name = template.Name, trs = new TRS { xp = local.X, yp = local.Y, zp = local.Z, wa = 1, xs = 1, ys = 1, zs = 1 } });
    }

    /// <summary>Where the top anchor of the block at this floor place shows on the screen.</summary>
    public Vector3 ScreenPointOfTopAnchor(Vector3 floorPlace)
    {
        Vector3 world = Creation.Owner.TransformPoint(floorPlace + Vector3.UnitY);
        return Camera.Main(Scene)!.WorldToScreenPoint(world) with { Z = 0 };
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>Spins for one 60 Hz frame: the budget the measured work must fit in.</summary>
    public static void OneFrame()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalMilliseconds < 1000.0 / 60.0) Thread.SpinWait(20);
    }
}
