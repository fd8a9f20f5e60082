using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.Interface;

/// <summary>Something an interface element draws: an image or a text, filling its rectangle.</summary>
public abstract class Graphic : InterfaceComponent
{
    public Color Color = Color.White;
    /// <summary>Whether pointers hit this graphic; one that does not lets them through to what lies below.</summary>
    public bool RaycastTarget = true;

    /// <summary>The state colour of a widget that uses this graphic; multiplies <see cref="Color"/>.</summary>
    internal Color Tint = Color.White;

    /// <summary>Hidden by the widget that owns it (a toggle's mark while off, a field's placeholder while text is shown).</summary>
    internal bool HiddenByWidget;
}

/// <summary>A picture made at run time, else a sprite (by name), else a plain rectangle of <see cref="Graphic.Color"/>.</summary>
public sealed class Image : Graphic
{
    public string? Sprite;
    /// <summary>A picture the game made or loaded (a save's screenshot); shown instead of the sprite.</summary>
    public Rendering.Texture? Picture;
    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle, instead of stretched.</summary>
    public bool PreserveAspect;
}
