using Quorvix.Platform.Content;
using Quorvix.Platform.Input;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>
/// The icon capture scene from content/capture/, and the key presses that run it through every
/// part: Space on every other frame, so each part is drawn at least once before its picture.
/// </summary>
public static class IconCaptureScene
{
    public static Scene Create(GameServices services, string outputFolder, Scene? scene = null)
    {
        scene ??= new Scene();
        ComponentTypes.Register(typeof(IconCaptureScene).Assembly);
        ContentAssets.Register();
        scene.AddSystem(services);
        foreach (SceneObject template in services.Content.LoadAll("capture")) scene.Instantiate(template);
        make_ico tool = scene.FindObjectOfType<make_ico>() ?? throw new ContentException("capture: no make_ico in the capture scene.");
        tool.file = Path.TrimEndingDirectorySeparator(outputFolder) + "/";
        return scene;
    }

    /// <summary>Presses Space on odd frames until every template has its picture; false once done.</summary>
    public static bool NextFrame(Scene scene, InputFrame frame, long number)
    {
        make_ico? tool = scene.FindObjectOfType<make_ico>();
        if (tool is null || (tool.Done && number > 1)) return false;
        frame.KeysHeld.Clear();
        if (number % 2 == 1) frame.KeysHeld.Add(KeyCode.Space);
        return true;
    }
}
