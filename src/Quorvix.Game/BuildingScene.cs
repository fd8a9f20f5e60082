using Quorvix.Game.Presentation;
using Quorvix.Platform.Content;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game;

/// <summary>
/// Builds the building scene from content: the language table first (texts and the catalogue read
/// it as they start), then the sound, the world, and the interface with its panels in file order.
/// The host and the headless tests both start the game through here.
/// </summary>
public static class BuildingScene
{
    public const string InterfaceName = "interface";

    public static Scene Create(GameServices services, Scene? scene = null)
    {
        scene ??= new Scene();
        ComponentTypes.Register(typeof(BuildingScene).Assembly);
        ContentAssets.Register();
        scene.AddSystem(services);
        if (scene.GetSystem<InterfaceSystem>() is null) _ = new InterfaceSystem(scene);

        ContentLibrary content = services.Content;
        foreach (string folder in (ReadOnlySpan<string>)["lang", "sound", "world"])
            foreach (SceneObject template in content.LoadAll(folder)) scene.Instantiate(template);
        SceneObject ui = scene.Instantiate(content.Load("ui", InterfaceName));
        foreach (SceneObject panel in content.LoadAll("ui/panels")) scene.Instantiate(panel, ui);
        return scene;
    }
}
