/*
 * Draws a list of interface items in list order, so later items cover earlier ones. Draw keeps the
 * scissor rectangle in step with each item's clip, converts its rectangle to a top-left origin,
 * and passes it to DrawText or DrawImage. Fonts come from the shared InterfaceFonts, and the two
 * delegates turn sprite names and model textures into GPU textures. It runs inside a raylib
 * drawing pass and leaves no scissor of its own active.
 */
using System.Numerics;
using Quorvix.Platform.Interface;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelTexture = Quorvix.Platform.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Draws the interface layer's draw list over the scene: plain rectangles with slightly rounded
/// corners, run-time pictures, sprites (from the content's sprite folders), and texts with alignment, wrapping and a
/// caret, each clipped to its scrolled viewport.
/// </summary>
internal sealed class InterfaceRenderer(InterfaceFonts fonts, Func<string, Texture2D?> sprites, Func<ModelTexture, Texture2D> pictures)
{
    private const float CornerRadius = 5f;

    public void Draw(IReadOnlyList<UiDrawItem> items, int screenHeight)
    {
        UiRect? clip = null;
        foreach (UiDrawItem item in items)
        {
            // Nearly transparent items are dropped before the clip check, so they cause no scissor
            // change.
            if (item.Color.A <= 0.002f) continue;
            if (item.Clip != clip)
            {
                // raylib holds a single scissor rectangle rather than a stack, so the old one ends
                // before the next begins. Neighbouring items with equal clips share one.
                if (clip is not null) EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                {
                    UiRect s = c.ToTopLeftOrigin(screenHeight);
                    BeginScissorMode((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
                }
            }
            Rectangle rect = ToRectangle(item.Rect.ToTopLeftOrigin(screenHeight));
            RlColor color = SceneRenderer.ToRl(item.Color);
            if (item.Kind == UiDrawKind.Text) DrawText(item, rect, color);
            else DrawImage(item, rect, color);
        }
        // Without this the last clip would also cut whatever is drawn afterwards.
        if (clip is not null) EndScissorMode();
    }

    /// <summary>
    /// A run-time picture wins over a sprite. A sprite name the delegate has no texture for falls
    /// through to the plain rectangle, as does an item with neither.
    /// </summary>
    private void DrawImage(UiDrawItem item, Rectangle rect, RlColor color)
    {
        if (item.Picture is { } picture)
        {
            Texture2D gpu = pictures(picture);
            Rectangle fitted = item.PreserveAspect ? Fit(rect, gpu.Width, gpu.Height) : rect;
            // Model textures go up bottom row first, as surfaces sample them; flip back for the screen.
            DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, -gpu.Height), fitted, Vector2.Zero, 0, color);
            return;
        }
        if (item.Sprite is { } name && sprites(name) is { } texture)
        {
            Rectangle target = item.PreserveAspect ? Fit(rect, texture.Width, texture.Height) : rect;
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), target, Vector2.Zero, 0, color);
            return;
        }
        // raylib takes roundness as a fraction of half the shorter side, so this keeps the radius
        // at 5 pixels: a shorter side of 40 gives 0.25. At 10 or less the fraction would reach 1,
        // and the corners are left square.
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 2 * CornerRadius) DrawRectangleRec(rect, color);
        else DrawRectangleRounded(rect, 2 * CornerRadius / shorter, 6, color);
    }

    private void DrawText(UiDrawItem item, Rectangle rect, RlColor color)
    {
        if (item.FontSize <= 0) return;
        Font font = item.Style == FontStyle.Bold ? fonts.Bold : fonts.Regular;
        float spacing = 0f;
        // The layout measures with the same font and spacing used for drawing, so its line breaks
        // match the drawn widths. Everything below uses the size it returns, not item.FontSize.
        TextLayout.Result layout = TextLayout.Fit((line, size) => MeasureTextEx(font, line, size, spacing).X, item.Text ?? "", item.FontSize, item.Wrap, rect.Width, rect.Height);
        float size = layout.Size;
        List<string> lines = layout.Lines;
        float lineHeight = size * TextLayout.LineSpacing;
        float block = lines.Count * lineHeight;
        // Alignment values run row by row, three to a row: 5 gives column 2 and row 1, which is
        // right-aligned and vertically centred.
        int column = (int)item.Alignment % 3, row = (int)item.Alignment / 3;
        float y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - block) / 2, _ => rect.Y + rect.Height - block };
        // The caret is an index into the whole text, and consumed is the index at which the
        // current line starts.
        int caret = item.Caret, consumed = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            float width = MeasureTextEx(font, line, size, spacing).X;
            float x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2, _ => rect.X + rect.Width - width };
            float top = y + i * lineHeight + (lineHeight - size) / 2;
            DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(top)), size, spacing, color);
            // In "ab", newline, "cd", the second line starts at 3, so caret 2 falls after "b" and
            // caret 3 before "c". A negative caret matches no line, which is why it is set to −1
            // once drawn.
            if (caret >= consumed && caret <= consumed + line.Length)
            {
                float caretX = x + MeasureTextEx(font, line[..(caret - consumed)], size, spacing).X;
                DrawRectangleRec(new Rectangle(MathF.Round(caretX) + 1, top, MathF.Max(1.5f, size / 14f), size), color);
                caret = -1;
            }
            consumed += line.Length + 1; // the break: a newline or the space it replaced
        }
    }

    /// <summary>
    /// The smaller ratio makes the whole picture fit, centred: 50 × 50 in a 200 × 100 rectangle
    /// scales by 2 to 100 × 100, with 50 free on either side.
    /// </summary>
    private static Rectangle Fit(Rectangle rect, int width, int height)
    {
        float scale = MathF.Min(rect.Width / width, rect.Height / height);
        float w = width * scale, h = height * scale;
        return new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
