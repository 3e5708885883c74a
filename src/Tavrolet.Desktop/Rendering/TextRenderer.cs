using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Text"/> with FontStashSharp from the bundled TTFs. The layout of a text (its lines
/// and their widths) is kept until the text's version, size or box changes, so a label that stays the
/// same costs no measuring and no allocation; one-line texts are drawn straight from their characters.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    static readonly XnaVector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    readonly FontStashTextMetrics _metrics;
    readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    long _frame;

    /// <summary>Draws with the fonts of <paramref name="metrics"/>, which it owns from now on.</summary>
    public TextRenderer(FontStashTextMetrics metrics) => _metrics = metrics;

    public void BeginFrame(long frame) => _frame = frame;

    /// <summary>Forgets the layouts of texts that have not been drawn for a while (destroyed labels, hidden panels).</summary>
    public void Prune(long olderThanFrames)
    {
        long limit = _frame - olderThanFrames;
        foreach (var pair in _layouts)
            if (pair.Value.LastFrame < limit) _layouts.Remove(pair.Key);
    }

    /// <summary>
    /// Draws a text centred on <paramref name="centre"/> (canvas pixels) in a box of <paramref name="box"/>:
    /// aligned left/centre/right, vertically centred, wrapped within the box's width when asked.
    /// </summary>
    public void Draw(SpriteBatch batch, Text text, XnaVector2 centre, XnaVector2 box, float scale, XnaColor color, XnaColor outline)
    {
        if (!_metrics.HasFonts || text.Length == 0) return;
        var layout = LayoutOf(text, box.X, scale);
        var font = layout.Font!;
        bool outlined = text.outlineWidth > 0 && outline.A > 0;
        for (int line = 0; line < layout.LineCount; line++)
        {
            var at = LineOrigin(layout, text.alignment, centre, box, line);
            if (outlined)
            {
                for (int d = 0; d < OutlineDirections.Length; d++)
                    DrawLine(batch, font, text, layout, line, at + OutlineDirections[d] * text.outlineWidth, outline);
            }
            DrawLine(batch, font, text, layout, line, at, color);
        }
    }

    /// <summary>Top-left and height of a caret after the last character of the text.</summary>
    public (XnaVector2 TopLeft, float Height) CaretAfterEnd(Text text, XnaVector2 centre, XnaVector2 box, float scale)
    {
        if (!_metrics.HasFonts) return (centre, 0);
        var layout = LayoutOf(text, box.X, scale);
        int last = Math.Max(0, layout.LineCount - 1);
        var origin = LineOrigin(layout, text.alignment, centre, box, last);
        float width = layout.LineCount == 0 ? 0 : layout.Widths[last];
        return (new XnaVector2(origin.X + width + 2, origin.Y), layout.LineHeight);
    }

    static void DrawLine(SpriteBatch batch, DynamicSpriteFont font, Text text, TextLayout layout, int line, XnaVector2 at, XnaColor color)
    {
        if (layout.FromChars) font.DrawText(batch, text.Chars, at, color);
        else font.DrawText(batch, layout.Lines[line], at, color);
    }

    static XnaVector2 LineOrigin(TextLayout layout, TextAlign alignment, XnaVector2 centre, XnaVector2 box, int line)
    {
        float width = layout.LineCount == 0 ? 0 : layout.Widths[line];
        float left = centre.X - box.X * 0.5f;
        float x = alignment switch
        {
            TextAlign.Left => left,
            TextAlign.Right => left + box.X - width,
            _ => centre.X - width * 0.5f,
        };
        float top = centre.Y - layout.LineCount * layout.LineHeight * 0.5f;
        // Whole pixels keep the glyphs crisp.
        return new XnaVector2(MathF.Round(x), MathF.Round(top + line * layout.LineHeight));
    }

    TextLayout LayoutOf(Text text, float boxWidth, float scale)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }
        layout.LastFrame = _frame;
        int pixels = Math.Max(1, (int)MathF.Round(text.fontSize * scale));
        float wrapWidth = text.wrap ? boxWidth : 0;
        if (layout.Version == text.Version && layout.Pixels == pixels && layout.Bold == text.bold && layout.WrapWidth == wrapWidth)
            return layout;

        layout.Version = text.Version;
        layout.Pixels = pixels;
        layout.Bold = text.bold;
        layout.WrapWidth = wrapWidth;
        var font = _metrics.Font(pixels, text.bold);
        layout.Font = font;
        layout.LineHeight = font.LineHeight;
        layout.Lines.Clear();
        layout.Widths.Clear();

        bool multiLine = HasLineBreak(text);
        float singleWidth = multiLine ? 0 : font.MeasureString(text.Chars).X;
        if (!multiLine && (wrapWidth <= 0 || singleWidth <= wrapWidth))
        {
            layout.FromChars = true;
            layout.Lines.Add("");
            layout.Widths.Add(singleWidth);
            return layout;
        }
        layout.FromChars = false;
        TextLines.Break(text.text, wrapWidth, _metrics, pixels, text.bold, layout.Lines);
        foreach (var line in layout.Lines) layout.Widths.Add(line.Length == 0 ? 0 : font.MeasureString(line).X);
        return layout;
    }

    static bool HasLineBreak(Text text)
    {
        foreach (var chunk in text.Chars.GetChunks())
            if (chunk.Span.IndexOf('\n') >= 0) return true;
        return false;
    }

    public void Dispose() => _metrics.Dispose();

    sealed class TextLayout
    {
        public int Version = -1;
        public int Pixels;
        public bool Bold;
        public float WrapWidth;
        public long LastFrame;
        public DynamicSpriteFont? Font;
        public float LineHeight;
        /// <summary>One line drawn straight from the text's characters.</summary>
        public bool FromChars;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        public int LineCount => Lines.Count;
    }
}
