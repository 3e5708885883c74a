using Tavrolet.AssetGen.Raster;

namespace Tavrolet.AssetGen.Audio;

/// <summary>Tiny additive/subtractive synth: oscillators with pitch curves, noise, envelopes, biquad filters.</summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="duration"/> seconds. Frequency and amplitude
    /// are functions of the time since the tone began. Square and saw are built from harmonics below 16 kHz
    /// so they do not alias.
    /// </summary>
    public static void Tone(float[] buf, float start, float duration, Func<float, float> freq, Func<float, float> amp,
        Wave wave = Wave.Sine, int maxHarmonics = 24)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = freq(t);
            phase += f / Rate;
            float v = wave switch
            {
                Wave.Sine => MathF.Sin((float)(phase * 2 * Math.PI)),
                _ => Additive(wave, phase, f, maxHarmonics),
            };
            buf[s0 + i] += v * amp(t) * Declick(i, n);
        }
    }

    /// <summary>4 ms fade at the end of every voice, so a cut-off tail never clicks.</summary>
    private static float Declick(int i, int n)
    {
        const int fade = Rate / 250;
        int left = n - i;
        return left >= fade ? 1 : left / (float)fade;
    }

    private static float Additive(Wave wave, double phase, float f, int maxHarmonics)
    {
        float sum = 0;
        for (int k = 1; k <= maxHarmonics && k * f < 16000; k++)
        {
            float a = wave switch
            {
                Wave.Square => k % 2 == 1 ? 1f / k : 0,
                Wave.Triangle => k % 2 == 1 ? ((k / 2) % 2 == 0 ? 1f : -1f) / (k * k) : 0,
                _ => 1f / k,
            };
            if (a != 0) sum += a * MathF.Sin((float)(phase * 2 * Math.PI * k));
        }
        return wave == Wave.Triangle ? sum * 0.81f : sum * 0.6f;
    }

    /// <summary>Filtered white noise added into the buffer.</summary>
    public static void Noise(float[] buf, float start, float duration, Func<float, float> amp, Biquad? filter, ulong seed,
        Action<Biquad, float>? sweep = null)
    {
        var rng = new Rng(seed);
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float v = rng.Signed();
            if (filter != null)
            {
                if (sweep != null && i % 32 == 0) sweep(filter, t);
                v = filter.Process(v);
            }
            buf[s0 + i] += v * amp(t) * Declick(i, n);
        }
    }

    /// <summary>Attack then exponential decay; the shape of most plucks and hits.</summary>
    public static Func<float, float> Pluck(float attack, float decayPerSecond, float gain = 1) =>
        t => gain * (t < attack ? t / attack : MathF.Exp(-(t - attack) * decayPerSecond));

    /// <summary>Attack, hold at sustain, linear release ending at <paramref name="length"/>.</summary>
    public static Func<float, float> Note(float length, float attack = 0.01f, float release = 0.08f, float gain = 1, float sustainDecay = 1.5f) =>
        t =>
        {
            if (t >= length) return 0;
            float a = t < attack ? t / attack : MathF.Exp(-(t - attack) * sustainDecay) * 0.35f + 0.65f;
            float r = t > length - release ? (length - t) / release : 1;
            return gain * a * r;
        };

    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Applies short fades so the file starts and ends at silence, then scales to the given peak.</summary>
    public static float[] Finish(float[] buf, float peak = 0.89f, float fadeInMs = 3, float fadeOutMs = 20)
    {
        int fi = (int)(fadeInMs / 1000 * Rate), fo = (int)(fadeOutMs / 1000 * Rate);
        for (int i = 0; i < fi && i < buf.Length; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        float max = buf.Max(MathF.Abs);
        if (max > 0) for (int i = 0; i < buf.Length; i++) buf[i] *= peak / max;
        return buf;
    }
}

/// <summary>RBJ biquad filter (low-pass, high-pass, band-pass) with retunable cutoff.</summary>
public sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }

    private readonly Kind _kind;
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public Biquad(Kind kind, float cutoff, float q = 0.707f)
    {
        _kind = kind;
        Tune(cutoff, q);
    }

    public void Tune(float cutoff, float q = 0.707f)
    {
        float w = 2 * MathF.PI * Math.Clamp(cutoff, 20, Synth.Rate * 0.45f) / Synth.Rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2 * q);
        float a0 = 1 + alpha;
        (float b0, float b1, float b2) = _kind switch
        {
            Kind.LowPass => ((1 - cos) / 2, 1 - cos, (1 - cos) / 2),
            Kind.HighPass => ((1 + cos) / 2, -(1 + cos), (1 + cos) / 2),
            _ => (alpha, 0f, -alpha),
        };
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = -2 * cos / a0; _a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Apply(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Process(buf[i]);
    }
}
