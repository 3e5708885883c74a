using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using Tavrolet.Desktop.Platform;
using Tavrolet.Engine;
using Texture = Tavrolet.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// GPU pictures for the engine's textures, uploaded on first draw (or when warmed up) and kept on
/// <see cref="Texture.Native"/>. Pictures up to <see cref="PackedPixels"/> go into the shared
/// <see cref="PictureAtlas"/>; larger ones get a texture of their own. PNGs are straight alpha: they are
/// premultiplied on load, and everything is drawn premultiplied. A picture that cannot be read is logged
/// once and drawn as a magenta placeholder. A picture of at least <see cref="ReleasablePixels"/> that is
/// not drawn for <see cref="ReleaseAfterFrames"/> frames (the backgrounds of screens left behind) gives
/// its memory back, and is read again when it shows next.
/// </summary>
public sealed class TextureStore : IDisposable
{
    /// <summary>Pictures up to this many pixels are packed into the atlas (256 × 256).</summary>
    public const long PackedPixels = 256 * 256;

    const int PageWidth = 1024, PageHeight = 2048;

    /// <summary>About ten seconds at 60 frames a second.</summary>
    public const int ReleaseAfterFrames = 600;

    /// <summary>
    /// Pictures from this size (512 × 512; the backgrounds, 3.5 MB each) are released when unused; smaller
    /// ones (the ground, the adverts) stay, so showing them again never waits for their file.
    /// </summary>
    public const long ReleasablePixels = 512 * 512;

    readonly GraphicsDevice _device;
    readonly AssetLibrary _assets;
    readonly ILogSink _log;
    readonly List<Texture2D> _owned = new();
    readonly Dictionary<Texture, Texture2D> _standalone = new(ReferenceEqualityComparer.Instance);
    readonly Texture2D _whiteTexture;
    readonly List<Texture> _large = new();
    readonly HashSet<Texture2D> _opaque = new(ReferenceEqualityComparer.Instance);
    long _frame;

    public TextureStore(GraphicsDevice device, AssetLibrary assets, ILogSink log)
    {
        _device = device;
        _assets = assets;
        _log = log;
        Atlas = new PictureAtlas(device, PageWidth, PageHeight);
        _whiteTexture = Solid(XnaColor.White);
        White = Atlas.TryAdd([255, 255, 255, 255], 1, 1, out var white) ? white : TextureRegion.Whole(_whiteTexture);
        Placeholder = TextureRegion.Whole(Solid(XnaColor.Magenta));
    }

    public PictureAtlas Atlas { get; }

    /// <summary>One white pixel, for plain coloured rectangles.</summary>
    public TextureRegion White { get; }

    public TextureRegion Placeholder { get; }

    public TextureRegion Get(Texture? texture)
    {
        if (texture == null) return White;
        if (texture.Native is TextureRegion loaded && !loaded.Texture.IsDisposed) return loaded;
        if (texture.Native is LargePicture large)
        {
            large.LastDrawn = _frame;
            return large.Region;
        }
        var result = Load(texture, out bool own);
        if (own && (long)result.Source.Width * result.Source.Height >= ReleasablePixels)
        {
            texture.Native = new LargePicture(result) { LastDrawn = _frame };
            _large.Add(texture);
        }
        else texture.Native = result;
        return result;
    }

    /// <summary>
    /// Counts a frame; now and then releases the large pictures no frame has drawn for a while and hands
    /// their memory back to the system. Call before the frame draws anything.
    /// </summary>
    public void BeginFrame()
    {
        if ((++_frame & 127) != 0) return;
        bool released = false;
        for (int i = _large.Count - 1; i >= 0; i--)
        {
            var texture = _large[i];
            var large = (LargePicture)texture.Native!;
            if (_frame - large.LastDrawn < ReleaseAfterFrames) continue;
            _owned.Remove(large.Region.Texture);
            _opaque.Remove(large.Region.Texture);
            large.Region.Texture.Dispose();
            texture.Native = null;
            _large.RemoveAt(i);
            released = true;
        }
        if (released) NativeHeap.ReturnFreePages();
    }

    /// <summary>A picture in a texture of its own, with the frame that last drew it.</summary>
    sealed class LargePicture(TextureRegion region)
    {
        public TextureRegion Region { get; } = region;
        public long LastDrawn;
    }

    /// <summary>The picture in a texture of its own, for drawing that repeats it by wrapping its coordinates.</summary>
    public Texture2D Standalone(Texture? texture)
    {
        if (texture == null) return _whiteTexture;
        var region = Get(texture);
        if (region.Source.X == 0 && region.Source.Y == 0 && region.Source.Width == region.Texture.Width && region.Source.Height == region.Texture.Height)
            return region.Texture;
        if (_standalone.TryGetValue(texture, out var own)) return own;
        own = Decode(texture, out var image) ? Upload(texture, image!) : Placeholder.Texture;
        _standalone[texture] = own;
        return own;
    }

    TextureRegion Load(Texture texture, out bool own)
    {
        own = false;
        if (!Decode(texture, out var image)) return Placeholder;
        if ((long)image!.Width * image.Height <= PackedPixels && Atlas.TryAdd(image.Data, image.Width, image.Height, out var region))
            return region;
        own = true;
        return TextureRegion.Whole(Upload(texture, image));
    }

    bool Decode(Texture texture, out ImageResult? image)
    {
        var path = _assets.PathOf(texture.Name);
        try
        {
            using var stream = File.OpenRead(path);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            DefaultColorProcessors.PremultiplyAlpha(image.Data);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            _log.Error($"texture: could not load '{texture.Name}' from '{path}': {e.Message}; drawing a placeholder");
            image = null;
            return false;
        }
    }

    Texture2D Upload(Texture texture, ImageResult image)
    {
        var t = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color) { Name = texture.Name };
        t.SetData(image.Data);
        _owned.Add(t);
        if (EveryPixelOpaque(image.Data)) _opaque.Add(t);
        return t;
    }

    /// <summary>
    /// Whether every pixel of a texture of its own is opaque (the backgrounds, the ground): such a picture,
    /// drawn untinted, needs no blending and hides whatever was drawn under it.
    /// </summary>
    public bool IsOpaque(Texture2D texture) => _opaque.Contains(texture);

    static bool EveryPixelOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    Texture2D Solid(XnaColor color)
    {
        var t = new Texture2D(_device, 1, 1);
        t.SetData(new[] { color });
        _owned.Add(t);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _owned) t.Dispose();
        _owned.Clear();
        _opaque.Clear();
        _standalone.Clear();
        Atlas.Dispose();
    }
}
