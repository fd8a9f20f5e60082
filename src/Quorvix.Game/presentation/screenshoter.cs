using Quorvix.Platform.Images;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>Development aid: in a debug build, S saves the screen as "NNN" + this object's name + ".png".</summary>
public sealed class screenshoter : Component
{
    protected override void Update() => SaveOnKey();

    // Release builds compile the call away.
    [System.Diagnostics.Conditional("DEBUG")]
    private void SaveOnKey()
    {
        if (!Scene.Input.GetKeyDown(KeyCode.S)) return;
        string path = Random.Shared.Next(111, 999) + Owner.Name + ".png";
        SceneRendering.Of(Scene).RequestScreenshot(image => File.WriteAllBytes(path, ImageCodec.EncodePng(image)));
    }
}
