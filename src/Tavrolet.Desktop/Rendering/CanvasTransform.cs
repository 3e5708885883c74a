namespace Tavrolet.Desktop.Rendering;

/// <summary>
/// Where the fixed 720 × 1280 canvas sits in the window: scaled by min(w/720, h/1280), centred, with
/// bars on the remaining sides. Pointer positions go back through the same transform into canvas
/// coordinates (centred, y up).
/// </summary>
public readonly record struct CanvasTransform(int X, int Y, int Width, int Height)
{
    public const int CanvasWidth = 720;
    public const int CanvasHeight = 1280;
    public const float HalfWidth = CanvasWidth / 2f;
    public const float HalfHeight = CanvasHeight / 2f;

    public float Scale => Width / (float)CanvasWidth;

    /// <summary>The canvas drawn as it is, into a target of its own size (screenshots).</summary>
    public static readonly CanvasTransform Identity = new(0, 0, CanvasWidth, CanvasHeight);

    /// <summary>Canvas pixels to target pixels: scaled by <see cref="Scale"/> (both ways, as the letterbox keeps the aspect) and moved to the canvas's corner.</summary>
    public Microsoft.Xna.Framework.Matrix Matrix =>
        Microsoft.Xna.Framework.Matrix.CreateScale(Width / (float)CanvasWidth, Height / (float)CanvasHeight, 1)
        * Microsoft.Xna.Framework.Matrix.CreateTranslation(X, Y, 0);

    public static CanvasTransform Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / (float)CanvasWidth, windowHeight / (float)CanvasHeight);
        int width = Math.Max(1, (int)MathF.Round(CanvasWidth * scale));
        int height = Math.Max(1, (int)MathF.Round(CanvasHeight * scale));
        return new CanvasTransform((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>A window pixel as a canvas point: x −360..360, y −640..640, y up.</summary>
    public System.Numerics.Vector2 WindowToCanvas(float windowX, float windowY)
    {
        float px = (windowX - X) * CanvasWidth / Width;
        float py = (windowY - Y) * CanvasHeight / Height;
        return new System.Numerics.Vector2(px - HalfWidth, HalfHeight - py);
    }

    /// <summary>A canvas point as a pixel of the canvas render target (y down).</summary>
    public static Microsoft.Xna.Framework.Vector2 CanvasToPixel(float x, float y) => new(x + HalfWidth, HalfHeight - y);
}
