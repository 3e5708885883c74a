namespace Tavrolet.Engine;

/// <summary>
/// How wide and tall text is drawn. The window's renderer, labels that shrink to fit and the layout checks all
/// measure through it, so they agree on where a text breaks and whether it fits.
/// </summary>
public interface ITextMetrics
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> (no line breaks inside).</summary>
    float Width(string text, float fontSize, bool bold);

    float LineHeight(float fontSize, bool bold);
}

/// <summary>Where a text's lines break: on line breaks, then, when wrapping, greedily by words.</summary>
public static class TextLines
{
    /// <summary>
    /// Adds the lines of <paramref name="text"/> to <paramref name="lines"/>. With <paramref name="wrapWidth"/> above 0
    /// words go on a line while it stays that wide, and a word wider than that breaks between characters.
    /// </summary>
    public static void Break(string text, float wrapWidth, ITextMetrics metrics, float fontSize, bool bold, List<string> lines)
    {
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (wrapWidth <= 0)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (metrics.Width(candidate, fontSize, bold) <= wrapWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && metrics.Width(line, fontSize, bold) > wrapWidth)
                {
                    int fit = 1;
                    while (fit < line.Length && metrics.Width(line[..(fit + 1)], fontSize, bold) <= wrapWidth) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
    }
}
