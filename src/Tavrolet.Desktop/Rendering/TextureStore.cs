using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Engine;
using Texture = Tavrolet.Engine.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's pictures, uploaded on first draw and kept on <see cref="Texture.Native"/>.
/// PNGs are straight alpha: they are premultiplied on load, and everything is drawn premultiplied.
/// A picture that cannot be read is logged once and drawn as a magenta placeholder.
/// </summary>
public sealed class TextureStore : IDisposable
{
    readonly GraphicsDevice _device;
    readonly AssetLibrary _assets;
    readonly ILogSink _log;
    readonly List<Texture2D> _owned = new();

    public TextureStore(GraphicsDevice device, AssetLibrary assets, ILogSink log)
    {
        _device = device;
        _assets = assets;
        _log = log;
        White = Solid(XnaColor.White);
        Placeholder = Solid(XnaColor.Magenta);
    }

    /// <summary>One white pixel, for plain coloured rectangles.</summary>
    public Texture2D White { get; }

    public Texture2D Placeholder { get; }

    public Texture2D Get(Texture? texture)
    {
        if (texture == null) return White;
        if (texture.Native is Texture2D loaded && !loaded.IsDisposed) return loaded;
        var result = Load(texture);
        texture.Native = result;
        return result;
    }

    Texture2D Load(Texture texture)
    {
        var path = _assets.PathOf(texture.Name);
        try
        {
            using var stream = File.OpenRead(path);
            var t = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
            t.Name = texture.Name;
            _owned.Add(t);
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _log.Error($"texture: could not load '{texture.Name}' from '{path}': {e.Message}; drawing a placeholder");
            return Placeholder;
        }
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
    }
}
