using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Engine;
using EngineColor = Tavrolet.Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Draws <see cref="Text"/> with FontStashSharp from the bundled TTFs. The layout of a text (its lines
/// and their widths) is kept until the text's version, size or box changes, so a label that stays the
/// same costs no measuring and no allocation; one-line texts are drawn straight from their characters.
/// An outlined text is drawn once, from glyphs rasterised with their outline in the label's own colours
/// (see <see cref="OutlinedGlyphs"/>).
/// </summary>
public sealed class TextRenderer : IDisposable
{
    readonly FontStashTextMetrics _metrics;
    readonly Dictionary<OutlinedGlyphs.Key, FontSystem> _outlined = new();
    readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    long _frame;

    /// <summary>Draws with the fonts of <paramref name="metrics"/>, which it owns from now on.</summary>
    public TextRenderer(FontStashTextMetrics metrics) => _metrics = metrics;

    /// <summary>The font system whose glyphs carry this fill and outline; made the first time a label asks for the pair.</summary>
    FontSystem? OutlinedSystem(bool bold, XnaColor fill, XnaColor outline)
    {
        var key = new OutlinedGlyphs.Key(bold, fill, outline);
        if (_outlined.TryGetValue(key, out var system)) return system;
        system = _metrics.NewSystem(bold, new FontSystemSettings { TextureWidth = 256, TextureHeight = 256, GlyphRenderer = OutlinedGlyphs.Renderer(fill, outline) });
        if (system != null) _outlined[key] = system;
        return system;
    }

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
    /// aligned left/centre/right, vertically centred, wrapped within the box's width when asked. Colours are
    /// straight (not premultiplied); a text wholly outside <paramref name="visible"/> is not drawn.
    /// </summary>
    public void Draw(SpriteBatch batch, Text text, XnaVector2 centre, XnaVector2 box, float scale, EngineColor color, EngineColor outline, in PixelRect visible)
    {
        if (!_metrics.HasFonts || text.Length == 0) return;
        var layout = LayoutOf(text, box.X, scale);
        if (!visible.Intersects(Bounds(layout, text, centre, box))) return;
        var font = layout.Font!;
        int outlineWidth = (int)MathF.Round(text.outlineWidth);
        var tint = Premultiplied(color);
        var effect = FontSystemEffect.None;
        var shift = XnaVector2.Zero;
        if (outlineWidth > 0 && outline.a > 0)
        {
            // Fill and outline are baked into the glyphs relative to the more opaque of the two; the tint
            // carries that opacity. A faded caption with a solid outline so stays readable by its outline,
            // and a label fading fill and outline together keeps one set of glyphs.
            float a = MathF.Max(Math.Clamp(color.a, 0f, 1f), Math.Clamp(outline.a, 0f, 1f));
            var outlined = OutlinedSystem(text.bold, Relative(color, a), Relative(outline, a));
            if (outlined != null)
            {
                font = outlined.GetFont(layout.Pixels);
                tint = new XnaColor(a, a, a, a);
                effect = FontSystemEffect.Stroked;
                // The glyphs carry the outline's padding on their top-left too.
                shift = new XnaVector2(-outlineWidth, -outlineWidth);
            }
        }
        for (int line = 0; line < layout.LineCount; line++)
        {
            var at = LineOrigin(layout, text.alignment, centre, box, line) + shift;
            if (layout.FromChars) font.DrawText(batch, text.Chars, at, tint, effect: effect, effectAmount: outlineWidth);
            else font.DrawText(batch, layout.Lines[line], at, tint, effect: effect, effectAmount: outlineWidth);
        }
    }

    /// <summary>Where the text's lines fall, outline included.</summary>
    static PixelRect Bounds(TextLayout layout, Text text, XnaVector2 centre, XnaVector2 box)
    {
        float pad = text.outlineWidth + 1;
        float left = float.MaxValue, right = float.MinValue;
        for (int line = 0; line < layout.LineCount; line++)
        {
            var at = LineOrigin(layout, text.alignment, centre, box, line);
            left = MathF.Min(left, at.X);
            right = MathF.Max(right, at.X + layout.Widths[line]);
        }
        float top = centre.Y - layout.LineCount * layout.LineHeight * 0.5f;
        return PixelRect.FromEdges(left - pad, top - pad, right + pad, top + layout.LineCount * layout.LineHeight + pad);
    }

    /// <summary>Straight colour whose alpha is its share of <paramref name="opacity"/> (in 1/255 steps, so few glyph sets).</summary>
    static XnaColor Relative(EngineColor c, float opacity) =>
        new(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f) / opacity);

    public static XnaColor Premultiplied(EngineColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(c.r * a, c.g * a, c.b * a, a);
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

    public void Dispose()
    {
        foreach (var system in _outlined.Values) system.Dispose();
        _metrics.Dispose();
    }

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
