using FontStashSharp;
using FontStashSharp.Interfaces;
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
/// An outlined text is drawn twice: its outline from glyphs rasterised as outline masks (see
/// <see cref="OutlinedGlyphs"/>), tinted in the outline colour, then its fill over it. The glyphs do not
/// depend on the colours, so a label that changes colour or fades finds them ready.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    readonly FontStashTextMetrics _metrics;
    readonly PictureAtlas _pages;
    readonly Dictionary<(bool Bold, byte Alpha), FontSystem> _outlines = new();
    readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    const string Digits = "0123456789";
    const int CounterPixels = 64;
    static readonly XnaColor WhiteMask = XnaColor.White;
    readonly HashSet<(DynamicSpriteFont, int)> _digitsWarmed = new();
    readonly GlyphSink _glyphSink;

    /// <summary>
    /// Draws with the fonts of <paramref name="metrics"/>, which it owns from now on. Every font system puts
    /// its glyphs on the glyph page of <paramref name="pages"/>, so labels of different faces and outlines,
    /// and the pictures on that page, are drawn in one batch.
    /// </summary>
    public TextRenderer(FontStashTextMetrics metrics, PictureAtlas pages, GraphicsDevice device)
    {
        _metrics = metrics;
        _glyphSink = new GlyphSink(device);
        _pages = pages;
        if (metrics.Regular != null) ShareGlyphPages(metrics.Regular);
        if (metrics.Bold != null && !ReferenceEquals(metrics.Bold, metrics.Regular)) ShareGlyphPages(metrics.Bold);
    }

    void ShareGlyphPages(FontSystem system)
    {
        system.SetFontAtlas(_pages.GlyphPage);
        system.CurrentAtlasFull += (_, _) => system.SetFontAtlas(_pages.GlyphPageAfter(system.CurrentAtlas));
    }

    /// <summary>
    /// The font system of outline masks for an outline of this opacity: white, premultiplied, the eight
    /// offset copies laid over each other as translucent copies build up. Made the first time a label asks.
    /// </summary>
    FontSystem? OutlineSystem(bool bold, byte alpha)
    {
        if (_outlines.TryGetValue((bold, alpha), out var system)) return system;
        var mask = new XnaColor((byte)255, (byte)255, (byte)255, alpha);
        system = _metrics.NewSystem(bold, new FontSystemSettings { TextureWidth = 256, TextureHeight = 256, GlyphRenderer = OutlinedGlyphs.Renderer(XnaColor.Transparent, mask) });
        if (system == null) return null;
        ShareGlyphPages(system);
        _outlines[(bold, alpha)] = system;
        return system;
    }

    /// <summary>Forgets the layouts of destroyed labels. Hidden ones keep theirs, so a panel shown again lays out nothing.</summary>
    public void Prune()
    {
        foreach (var pair in _layouts)
            if (pair.Key.gameObject.IsDestroyed) _layouts.Remove(pair.Key);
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
        var outlineFont = OutlineFontOf(text, layout, outline, out int width);
        // The outline's glyphs carry its padding on their top-left too.
        var shift = new XnaVector2(-width, -width);
        var outlineTint = new XnaColor(Math.Clamp(outline.r, 0f, 1f), Math.Clamp(outline.g, 0f, 1f), Math.Clamp(outline.b, 0f, 1f), 1f);
        var fillTint = Premultiplied(color);
        for (int line = 0; line < layout.LineCount; line++)
        {
            var at = LineOrigin(layout, text.alignment, centre, box, line);
            if (outlineFont != null) DrawLine(batch, outlineFont, text, layout, line, at + shift, outlineTint, FontSystemEffect.Stroked, width);
            if (fillTint.A > 0) DrawLine(batch, layout.Font!, text, layout, line, at, fillTint, FontSystemEffect.None, 0);
        }
    }

    static void DrawLine(SpriteBatch batch, DynamicSpriteFont font, Text text, TextLayout layout, int line, XnaVector2 at, XnaColor tint, FontSystemEffect effect, int width)
    {
        if (layout.FromChars) font.DrawText(batch, text.Chars, at, tint, effect: effect, effectAmount: width);
        else font.DrawText(batch, layout.Lines[line], at, tint, effect: effect, effectAmount: width);
    }

    /// <summary>The outline masks' font for a label's outline; null when it has none.</summary>
    DynamicSpriteFont? OutlineFontOf(Text text, TextLayout layout, EngineColor outline, out int width)
    {
        width = (int)MathF.Round(text.outlineWidth);
        byte alpha = (byte)MathF.Round(Math.Clamp(outline.a, 0f, 1f) * 255f);
        if (width <= 0 || alpha == 0) return null;
        return OutlineSystem(text.bold, alpha)?.GetFont(layout.Pixels);
    }

    /// <summary>
    /// Rasterises the glyphs of a label's text, and the digits when it shows a number of counter size, so
    /// that a counter changing in play or a caption shown later finds its glyphs ready instead of rasterising
    /// (and allocating) in that frame: the fill's, and the outline's in its own opacity and opaque (the
    /// outline a faint caption turns to). The digits of every label at every size would cost ~16 MB of glyph
    /// pages, the large countdown's alone several.
    /// </summary>
    public void Warm(Text text, XnaVector2 box, float scale)
    {
        if (!_metrics.HasFonts || text.Length == 0) return;
        var layout = LayoutOf(text, box.X, scale);
        bool number = layout.Pixels <= CounterPixels && HasDigit(text);
        Warm(text, layout, layout.Font!, FontSystemEffect.None, 0, number);
        if (OutlineFontOf(text, layout, text.outlineColor, out int width) is { } own) Warm(text, layout, own, FontSystemEffect.Stroked, width, number);
        if (OutlineFontOf(text, layout, EngineColor.Black, out width) is { } opaque) Warm(text, layout, opaque, FontSystemEffect.Stroked, width, number);
    }

    void Warm(Text text, TextLayout layout, DynamicSpriteFont font, FontSystemEffect effect, int width, bool digits)
    {
        if (layout.FromChars) font.DrawText(_glyphSink, text.Chars, XnaVector2.Zero, WhiteMask, effect: effect, effectAmount: width);
        else foreach (var line in layout.Lines) font.DrawText(_glyphSink, line, XnaVector2.Zero, WhiteMask, effect: effect, effectAmount: width);
        if (digits && _digitsWarmed.Add((font, width))) font.DrawText(_glyphSink, Digits, XnaVector2.Zero, WhiteMask, effect: effect, effectAmount: width);
    }

    static bool HasDigit(Text text)
    {
        foreach (var chunk in text.Chars.GetChunks())
            foreach (char c in chunk.Span)
                if (char.IsAsciiDigit(c)) return true;
        return false;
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
        foreach (var system in _outlines.Values) system.Dispose();
        _metrics.Dispose();
    }

    /// <summary>Takes glyphs to be rasterised onto their page and draws nothing.</summary>
    sealed class GlyphSink(GraphicsDevice device) : IFontStashRenderer
    {
        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, XnaVector2 pos, Microsoft.Xna.Framework.Rectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) { }
    }

    sealed class TextLayout
    {
        public int Version = -1;
        public int Pixels;
        public bool Bold;
        public float WrapWidth;
        public DynamicSpriteFont? Font;
        public float LineHeight;
        /// <summary>One line drawn straight from the text's characters.</summary>
        public bool FromChars;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
        public int LineCount => Lines.Count;
    }
}
