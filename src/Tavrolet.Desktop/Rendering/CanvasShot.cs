using Microsoft.Xna.Framework.Graphics;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// A picture of the whole canvas at its own size (720 × 1280), whatever the window's size: the scene is
/// drawn once more into a target of that size. The target (3.5 MB) lives only while a picture is taken.
/// </summary>
public sealed class CanvasShot(GraphicsDevice device, SceneRenderer renderer)
{
    /// <summary>Saves the scene as it is drawn now as a PNG file; IO errors are the caller's to report.</summary>
    public void Save(Scene scene, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var canvas = new RenderTarget2D(device, CanvasTransform.CanvasWidth, CanvasTransform.CanvasHeight, false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(canvas);
        device.Clear(Microsoft.Xna.Framework.Color.Black);
        renderer.Draw(scene, CanvasTransform.Identity);
        device.SetRenderTarget(null);
        using var file = File.Create(path);
        canvas.SaveAsPng(file, canvas.Width, canvas.Height);
    }
}
