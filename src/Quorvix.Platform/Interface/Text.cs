using Quorvix.Platform.Mathematics;

namespace Quorvix.Platform.Interface;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold }

/// <summary>
/// A string drawn in the interface font inside the element's rectangle. <see cref="FontSize"/> is
/// in canvas units, so text scales with its canvas.
/// </summary>
public sealed class Text : Graphic
{
    /// <summary>Average advance of the interface font, as a fraction of the font size; exact glyph widths are the renderer's.</summary>
    public const float ApproximateAdvance = 0.6f;

    public string Value = "";
    public float FontSize = 24f;
    public TextAlignment Alignment = TextAlignment.UpperLeft;
    public FontStyle Style = FontStyle.Normal;
    /// <summary>Break lines at the rectangle's width; otherwise the text runs on past it.</summary>
    public bool Wrap = true;

    /// <summary>Caret position drawn by the renderer while a focused field shows it; −1 for none.</summary>
    internal int Caret = -1;

    public Text() => Color = new Color(0.1f, 0.1f, 0.1f);

    /// <summary>Approximate width of <paramref name="s"/> in canvas units at this font size.</summary>
    public float ApproximateWidth(ReadOnlySpan<char> s) => s.Length * FontSize * ApproximateAdvance;
}
