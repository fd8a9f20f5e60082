namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Lines and size of a text in its rectangle: wrapped at the width when the text wraps, then made
/// smaller step by step until every line fits the width and the lines the height. A language's
/// longer words shrink rather than run over their tile.
/// </summary>
internal static class TextLayout
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;
    /// <summary>The smallest a text gets, as a share of its authored size: smaller would not be read.</summary>
    public const float MinimumScale = 0.55f;
    private const float Step = 0.92f, Slack = 0.5f;

    public readonly record struct Result(List<string> Lines, float Size, bool Fits);

    /// <param name="width">The drawn width of a line at a font size.</param>
    public static Result Fit(Func<string, float, float> width, string text, float size, bool wrap, float boxWidth, float boxHeight)
    {
        float least = size * MinimumScale;
        for (float s = size; ; s = MathF.Max(least, s * Step))
        {
            List<string> lines = wrap ? Wrap(width, text, s, boxWidth) : [.. text.Split('\n')];
            bool fits = lines.TrueForAll(l => width(l, s) <= boxWidth + Slack) && lines.Count * s * LineSpacing <= boxHeight + Slack;
            if (fits || s <= least) return new Result(lines, s, fits);
        }
    }

    /// <summary>Greedy word wrap at the width; a word longer than a line stands alone.</summary>
    private static List<string> Wrap(Func<string, float, float> width, string text, float size, float boxWidth)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string current = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && width(candidate, size) > boxWidth)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            lines.Add(current);
        }
        return lines;
    }
}
