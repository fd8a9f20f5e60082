using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.Interface;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One thing to draw, in drawing order (later items on top). Rectangles are screen pixels with the
/// origin at the bottom-left; <see cref="UiRect.ToTopLeftOrigin"/> converts for window libraries.
/// </summary>
public readonly record struct UiDrawItem
{
    public required UiDrawKind Kind { get; init; }
    public required UiRect Rect { get; init; }
    /// <summary>Only the part inside this rectangle shows (a scrolled list's viewport); null for none.</summary>
    public UiRect? Clip { get; init; }
    /// <summary>Final colour: the graphic's colour, its widget's state tint and the fade of animations above it.</summary>
    public required Color Color { get; init; }
    /// <summary>Image: the sprite's name, or null for a plain rectangle of <see cref="Color"/>.</summary>
    public string? Sprite { get; init; }
    /// <summary>Image: a run-time picture, drawn instead of the sprite.</summary>
    public Rendering.Texture? Picture { get; init; }
    public bool PreserveAspect { get; init; }
    /// <summary>Text: the string, its size in pixels, alignment in <see cref="Rect"/>, line wrapping and weight.</summary>
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public TextAlignment Alignment { get; init; }
    public bool Wrap { get; init; }
    public FontStyle Style { get; init; }
    /// <summary>Text: index of the character before which a caret line is drawn (0 … length); −1 for none.</summary>
    public int Caret { get; init; }
    /// <summary>The graphic this item comes from.</summary>
    public required Graphic Source { get; init; }
    /// <summary>Fade of the animations above the graphic (0 … 1); a fully faded graphic is not hit.</summary>
    internal float Opacity { get; init; }
}
