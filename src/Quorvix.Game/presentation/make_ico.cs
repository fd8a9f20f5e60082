using Quorvix.Game.Records;
using Quorvix.Platform.Images;
using Quorvix.Platform.Input;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// Authoring tool of the capture scene: shows the catalogue parts one at a time at the origin and
/// writes the main camera's view of each to a PNG named after the part. Space captures the part on
/// show and moves to the next, S captures it under <see cref="single"/>.
/// </summary>
public sealed class make_ico : Component
{
    public string file = "icos/";
    public string single = "track_wheel";
    public SceneObject[] all = [];
    public SceneObject? cur;
    public int index;

    /// <summary>Every template has been captured.</summary>
    public bool Done => index >= all.Length;

    protected override void Start()
    {
        all = [.. GameServices.Of(Scene).Content.LoadAll("objs")];
        Show();
    }

    protected override void Update()
    {
        InputState input = Scene.Input;
        if (input.GetKeyDown(KeyCode.Space) && cur is not null)
        {
            Picture(file + cur.Name + ".png");
            Scene.Destroy(cur);
            cur = null;
            index++;
            Show();
        }
        if (input.GetKeyDown(KeyCode.S)) Picture(file + single + ".png");
    }

    /// <summary>Captures the first part found in the scene under its own name.</summary>
    public void Shoot()
    {
        obj_info? part = Scene.FindObjectOfType<obj_info>();
        if (part is not null) Picture(file + part.Owner.Name + ".png");
    }

    private void Show()
    {
        if (Done) return;
        SceneObject template = all[index];
        cur = Scene.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        cur.Name = template.Name;
        foreach (anhor a in cur.GetComponentsInChildren<anhor>(includeInactive: true)) a.Owner.SetActive(false);
    }

    /// <summary>The main camera's view, drawn off screen at its pixel size, as a PNG.</summary>
    private void Picture(string path)
    {
        Camera camera = Camera.Main(Scene) ?? throw new InvalidOperationException("The capture scene has no main camera.");
        var target = new RenderTarget(camera.PixelWidth, camera.PixelHeight, depthBits: 32);
        camera.TargetTexture = target;
        camera.Render();
        Image image = target.ReadPixels();
        camera.TargetTexture = null;
        target.Release();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, ImageCodec.EncodePng(image));
        Log.Info($"icon written to {full}");
    }
}
