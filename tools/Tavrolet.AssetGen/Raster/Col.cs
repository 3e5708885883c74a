namespace Tavrolet.AssetGen.Raster;

/// <summary>Straight (non-premultiplied) RGBA colour, components 0..1, sRGB.</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);
    public static readonly Col Clear = new(0, 0, 0, 0);

    public static Col Hex(string hex, float alpha = 1f)
    {
        var s = hex.TrimStart('#');
        int v = Convert.ToInt32(s, 16);
        return new Col(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public Col WithA(float a) => new(R, G, B, a);
    public Col Fade(float k) => new(R, G, B, A * k);

    /// <summary>Towards black by k (0 = unchanged, 1 = black).</summary>
    public Col Darker(float k) => new(R * (1 - k), G * (1 - k), B * (1 - k), A);

    /// <summary>Towards white by k.</summary>
    public Col Lighter(float k) => new(R + (1 - R) * k, G + (1 - G) * k, B + (1 - B) * k, A);

    public static Col Lerp(Col a, Col b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Shifts hue-neutral mix towards another colour (used for atmospheric tinting).</summary>
    public Col Mix(Col other, float t) => Lerp(this, other, t);
}
