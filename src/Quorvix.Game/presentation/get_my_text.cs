using Quorvix.Game;
using Quorvix.Platform.Interface;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Presentation;

/// <summary>An interface text that takes its string from the current language table each time it is shown.</summary>
public sealed class get_my_text : Component
{
    public int my_id;
    /// <summary>The text to show instead while a mouse points ("Click" where touch says "Tap"); -1 for none.</summary>
    public int mouse_id = -1;
    public Text txt = null!;
    public localizator loc = null!;

    protected override void OnEnable() => GetMyText();

    public void GetMyText()
    {
        loc = GameServices.Single<localizator>(Scene);
        txt = GetComponent<Text>() ?? throw new InvalidOperationException($"'{Owner.Name}': get_my_text needs a Text on its object.");
        txt.Value = loc.cur_lang.worlds[mouse_id >= 0 && Scene.Input.MousePresent ? mouse_id : my_id];
    }
}
