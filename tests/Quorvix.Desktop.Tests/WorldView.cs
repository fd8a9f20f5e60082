using System.Numerics;
using Quorvix.Platform.Content;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Desktop.Tests;

/// <summary>
/// The world's camera as the content sets it up, to know where world points show in a 1280x720
/// window: as the game opens, and once a creation is picked for building (the view then turns about
/// the creation's root block).
/// </summary>
public sealed class WorldView
{
    private readonly Camera _camera;

    /// <param name="turn">Degrees the player has turned the view about the vertical since the start.</param>
    /// <param name="at">Where the creation being built stands, when it is not the world's own.</param>
    public WorldView(bool building, float turn = 0f, Vector3? at = null)
    {
        ComponentTypes.Register(typeof(Quorvix.Game.BuildingScene).Assembly);
        Quorvix.Game.Presentation.ContentAssets.Register();
        ContentLibrary content = ContentLibrary.Locate();
        var scene = new Scene();
        scene.Input.BeginFrame(new InputFrame { ScreenWidth = 1280, ScreenHeight = 720 });
        SceneObject rig = scene.Instantiate(content.Load("world", "30_camera"));
        Creation = at ?? content.Load("world", "40_creation").Position;
        if (building) rig.Position = Creation;
        rig.EulerAngles += new Vector3(0, turn, 0);
        _camera = rig.GetComponentInChildren<Camera>()!;
    }

    /// <summary>Where the world's creation stands (its root block's base).</summary>
    public Vector3 Creation { get; }

    /// <summary>The window pixel (origin top-left) where a world point shows.</summary>
    public (int X, int Y) Pixel(Vector3 world)
    {
        Vector3 s = _camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(720 - s.Y));
    }

    /// <summary>The middle of the world creation's marker on the creation-select screen, which floats above its root block.</summary>
    public static (int X, int Y) Marker()
    {
        var view = new WorldView(building: false);
        (int x, int y) = view.Pixel(view.Creation);
        return (x, y - 68);
    }
}
