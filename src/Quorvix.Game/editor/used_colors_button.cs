using Quorvix.Platform.Interface;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>One swatch of the used-colour list; pressing it makes its colour the paint colour.</summary>
public sealed class used_colors_button : Component
{
    public Color used_color;
    public Image? ico;
    public constructor? cons;

    public void Init(Color c)
    {
        used_color = c;
        ico ??= Owner.Find("ico")?.GetComponent<Image>();
        if (ico is not null) ico.Color = new Color(c.R, c.G, c.B, 1f);
    }

    /// <summary>The swatch's button calls this.</summary>
    public void UseColor()
    {
        cons ??= constructor.In(Scene);
        cons.SetColor(used_color);
    }
}
