namespace Tavrolet.AssetGen.Raster;

/// <summary>Small seeded generator (xorshift64*) so every run draws exactly the same art.</summary>
public sealed class Rng(ulong seed)
{
    private ulong _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed * 0x9E3779B97F4A7C15UL;

    public ulong NextU64()
    {
        _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
        return _s * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextU64() >> 40) / (float)(1 << 24);
    public float Range(float a, float b) => a + (b - a) * Next();
    public int Int(int lo, int hiExclusive) => lo + (int)(Next() * (hiExclusive - lo));
    public float Signed() => Next() * 2f - 1f;
}

/// <summary>Deterministic hash noise; the periodic variant tiles horizontally.</summary>
public static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Value noise in [0,1] with the lattice wrapping every <paramref name="periodX"/> cells.</summary>
    public static float Value(float x, float y, int periodX, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = Smooth(x - xi), fy = Smooth(y - yi);
        int x0 = ((xi % periodX) + periodX) % periodX, x1 = (x0 + 1) % periodX;
        float a = Hash(x0, yi, seed), b = Hash(x1, yi, seed);
        float c = Hash(x0, yi + 1, seed), d = Hash(x1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Three octaves of <see cref="Value"/>, still periodic.</summary>
    public static float Fbm(float x, float y, int periodX, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 3; o++)
        {
            sum += Value(x, y, periodX, seed + o * 17) * amp;
            norm += amp;
            x *= 2; y *= 2; periodX *= 2; amp *= 0.5f;
        }
        return sum / norm;
    }
}
