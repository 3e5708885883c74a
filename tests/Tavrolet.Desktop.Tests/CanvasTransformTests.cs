using Tavrolet.Desktop.Rendering;

namespace Tavrolet.Desktop.Tests;

public sealed class CanvasTransformTests
{
    [Theory]
    // A portrait window of the canvas's shape: no bars.
    [InlineData(540, 960, 0, 0, 540, 960)]
    // Wider than the canvas: bars left and right.
    [InlineData(1280, 1024, 352, 0, 576, 1024)]
    // Taller than the canvas: bars above and below.
    [InlineData(720, 1600, 0, 160, 720, 1280)]
    public void The_canvas_is_scaled_to_fit_and_centred(int windowW, int windowH, int x, int y, int w, int h) =>
        Assert.Equal(new CanvasTransform(x, y, w, h), CanvasTransform.Fit(windowW, windowH));

    [Theory]
    [InlineData(1280, 1024, 352, 0, -360, 640)]      // top-left corner of the canvas
    [InlineData(1280, 1024, 928, 1024, 360, -640)]   // bottom-right corner
    [InlineData(1280, 1024, 640, 512, 0, 0)]         // centre of the window
    [InlineData(540, 960, 270, 720, 0, -320)]        // lower half is negative y
    [InlineData(1280, 1024, 100, 512, -675, 0)]      // on the left bar: outside the canvas
    public void Window_pixels_map_to_centred_canvas_points_with_y_up(int windowW, int windowH, float px, float py, float cx, float cy)
    {
        var p = CanvasTransform.Fit(windowW, windowH).WindowToCanvas(px, py);
        Assert.Equal(cx, p.X, 2);
        Assert.Equal(cy, p.Y, 2);
    }

    [Theory]
    [InlineData(-360, 640, 0, 0)]
    [InlineData(0, 0, 360, 640)]
    [InlineData(360, -640, 720, 1280)]
    public void Scene_points_map_to_canvas_pixels_with_y_down(float x, float y, float px, float py)
    {
        var p = CanvasTransform.CanvasToPixel(x, y);
        Assert.Equal((px, py), (p.X, p.Y));
    }

    [Theory]
    [InlineData(1280, 1024, 0, 0, 352, 0)]
    [InlineData(1280, 1024, 720, 1280, 928, 1024)]
    [InlineData(720, 1600, 360, 640, 360, 800)]
    public void The_drawing_transform_puts_canvas_pixels_where_the_pointer_reads_them(int windowW, int windowH, float px, float py, float wx, float wy)
    {
        var t = CanvasTransform.Fit(windowW, windowH);
        var p = Microsoft.Xna.Framework.Vector2.Transform(new Microsoft.Xna.Framework.Vector2(px, py), t.Matrix);
        Assert.Equal(wx, p.X, 2);
        Assert.Equal(wy, p.Y, 2);
        // And back: the pointer at that window pixel is the same canvas point.
        var back = t.WindowToCanvas(p.X, p.Y);
        var canvas = CanvasTransform.CanvasToPixel(back.X, back.Y);
        Assert.Equal(px, canvas.X, 2);
        Assert.Equal(py, canvas.Y, 2);
    }

    [Theory]
    [InlineData(360, 640, 10, 10, 0, true)]
    [InlineData(-6, 640, 10, 10, 0, false)]        // wholly left of the canvas
    [InlineData(-4, 640, 10, 10, 0, true)]         // its right edge still shows
    [InlineData(360, 1300, 100, 20, 0, false)]     // below
    [InlineData(360, 1300, 100, 20, 1.5708f, true)] // the same, turned upright, reaches in
    public void A_graphic_is_seen_when_any_part_of_it_is_on_the_canvas(float x, float y, float w, float h, float radians, bool seen) =>
        Assert.Equal(seen, PixelRect.Canvas.Intersects(PixelRect.Around(new(x, y), new(w, h), radians)));
}
