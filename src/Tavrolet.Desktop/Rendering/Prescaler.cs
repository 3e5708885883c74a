using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Copies of large opaque pictures (the backgrounds, the ground) resampled once to the size the window draws
/// them at. Drawn texel for pixel at whole pixels with point sampling, a copy costs the software rasteriser
/// a plain copy per pixel instead of a filtered read of a larger picture; it looks the same, but for moving
/// by whole pixels. One copy per picture: a new window size replaces it.
/// </summary>
public sealed class Prescaler(GraphicsDevice device) : IDisposable
{
    readonly Dictionary<Texture2D, RenderTarget2D> _copies = new(ReferenceEqualityComparer.Instance);
    readonly RenderTargetBinding[] _bound = new RenderTargetBinding[4];
    SpriteBatch? _batch;

    /// <summary>
    /// The copy of <paramref name="source"/> at <paramref name="width"/> × <paramref name="height"/>, the picture
    /// itself when it is that size already; null when there is none yet.
    /// </summary>
    public Texture2D? Copy(Texture2D source, int width, int height) =>
        source.Width == width && source.Height == height ? source :
        _copies.TryGetValue(source, out var copy) && !copy.IsDisposed && copy.Width == width && copy.Height == height ? copy : null;

    /// <summary>
    /// Makes the copy of <paramref name="source"/> at that size unless it is there. Call outside a sprite batch:
    /// it draws into the copy and puts the render targets back as they were.
    /// </summary>
    public void Prepare(Texture2D source, int width, int height)
    {
        if (Copy(source, width, height) != null || width <= 0 || height <= 0 || width > 4096 || height > 4096) return;
        if (_copies.Remove(source, out var old)) old.Dispose();
        // Copies of pictures given back since (a background left behind) go with them.
        foreach (var (given, stale) in _copies)
            if (given.IsDisposed)
            {
                stale.Dispose();
                _copies.Remove(given);
            }
        int bound = device.RenderTargetCount;
        if (bound > _bound.Length) return;
        var copy = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.GetRenderTargets(_bound);
        var viewport = device.Viewport;
        var scissor = device.ScissorRectangle;
        device.SetRenderTarget(copy);
        _batch ??= new SpriteBatch(device);
        _batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(source, new Rectangle(0, 0, width, height), Color.White);
        _batch.End();
        if (bound == 0) device.SetRenderTarget(null);
        else device.SetRenderTargets(_bound[..bound]);
        device.Viewport = viewport;
        device.ScissorRectangle = scissor;
        _copies[source] = copy;
    }

    public void Dispose()
    {
        foreach (var copy in _copies.Values) copy.Dispose();
        _copies.Clear();
        _batch?.Dispose();
    }
}
