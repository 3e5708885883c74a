using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tavrolet.Desktop.Rendering;

/// <summary>A rectangle of a texture: a picture in an atlas page, or a whole texture of its own.</summary>
public readonly record struct TextureRegion(Texture2D Texture, Rectangle Source)
{
    public static TextureRegion Whole(Texture2D texture) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height));
}

/// <summary>
/// Small pictures packed into a few large textures (pages), so sprites of different pictures are drawn in
/// one batch. Each picture is framed by <see cref="Padding"/> pixels repeating its own edge, so linear
/// filtering at its border reads the colours a texture of its own would give with clamping. Every font
/// system puts its glyphs on the same page too (<see cref="GlyphPage"/>), so text does not break a batch
/// either. Pages are FontStashSharp atlases: one skyline packer serves pictures and glyphs alike.
/// </summary>
public sealed class PictureAtlas : IDisposable
{
    public const int Padding = 2;

    readonly GraphicsDevice _device;
    readonly int _pageWidth, _pageHeight;
    readonly List<FontAtlas> _pages = new();
    byte[] _framed = [];

    public PictureAtlas(GraphicsDevice device, int pageWidth, int pageHeight)
    {
        _device = device;
        _pageWidth = pageWidth;
        _pageHeight = pageHeight;
        GlyphPage = NewPage();
    }

    /// <summary>The page the font systems now put their glyphs on.</summary>
    public FontAtlas GlyphPage { get; private set; }

    /// <summary>
    /// The page for a font system whose page had no room for a glyph: a new one when that was the glyph
    /// page, so all systems move on together instead of each to a texture of its own.
    /// </summary>
    public FontAtlas GlyphPageAfter(FontAtlas? full)
    {
        if (ReferenceEquals(full, GlyphPage)) GlyphPage = NewPage();
        return GlyphPage;
    }

    /// <summary>
    /// Puts a premultiplied RGBA picture into a page (a new page when the last one is full); false when the
    /// picture is too large for a page.
    /// </summary>
    public bool TryAdd(ReadOnlySpan<byte> rgba, int width, int height, out TextureRegion region)
    {
        region = default;
        int w = width + 2 * Padding, h = height + 2 * Padding;
        if (width <= 0 || height <= 0 || w > _pageWidth || h > _pageHeight) return false;
        int x = 0, y = 0;
        var page = _pages[^1];
        if (!page.AddRect(w, h, ref x, ref y))
        {
            page = NewPage();
            if (!page.AddRect(w, h, ref x, ref y)) return false;
        }
        if (_framed.Length < w * h * 4) _framed = new byte[w * h * 4];
        Frame(rgba, width, height, Padding, _framed);
        page.Texture.SetData(0, new Rectangle(x, y, w, h), _framed, 0, w * h * 4);
        region = new TextureRegion(page.Texture, new Rectangle(x + Padding, y + Padding, width, height));
        return true;
    }

    /// <summary>
    /// Copies a picture into the middle of <paramref name="framed"/> ((width + 2 pad) × (height + 2 pad), RGBA)
    /// and fills the frame around it with the nearest edge pixel.
    /// </summary>
    public static void Frame(ReadOnlySpan<byte> rgba, int width, int height, int pad, Span<byte> framed)
    {
        int w = width + 2 * pad, h = height + 2 * pad;
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - pad, 0, height - 1);
            var source = rgba.Slice(sy * width * 4, width * 4);
            var row = framed.Slice(y * w * 4, w * 4);
            source.CopyTo(row[(pad * 4)..]);
            for (int x = 0; x < pad; x++)
            {
                source[..4].CopyTo(row[(x * 4)..]);
                source[^4..].CopyTo(row[((pad + width + x) * 4)..]);
            }
        }
    }

    FontAtlas NewPage()
    {
        var texture = new Texture2D(_device, _pageWidth, _pageHeight, false, SurfaceFormat.Color) { Name = $"atlas page {_pages.Count}" };
        var page = new FontAtlas(_pageWidth, _pageHeight, 256, texture);
        _pages.Add(page);
        return page;
    }

    public void Dispose()
    {
        foreach (var page in _pages) page.Texture.Dispose();
        _pages.Clear();
    }
}
