/*
 * Renders each effect from code and hands the samples to Output, which writes them as WAV files.
 * An effect allocates a silent buffer, lets Tone and Noise add layers into it at given start
 * times, and ends with Finish. Since Finish scales the mix to a fixed peak, gains inside an effect
 * set only the balance between its layers, not its final loudness. Noise seeds are fixed, so a
 * rerun uses the same seeds.
 */
using static Tavrolet.AssetGen.Audio.Synth;

namespace Tavrolet.AssetGen.Audio;

/// <summary>The game's sound effects and jingles: 16-bit mono 44.1 kHz, peak −1 dBFS, faded ends.</summary>
public static class Sounds
{
    public static void Generate(Output o)
    {
        o.Sound(Jump(), "jump.wav");
        o.Sound(Bounce(), "bounce.wav");
        o.Sound(Pass(), "pass.wav");
        o.Sound(Strike(), "strike.wav");
        o.Sound(Click(), "click.wav");
        o.Sound(Victory(), "victory.wav");
        o.Sound(GameOver(), "game_over.wav");
        o.Sound(AdJingle(), "ad_jingle.wav");
    }

    /// <summary>Soft upward whoosh of a wing beat.</summary>
    private static float[] Jump()
    {
        var b = Buffer(0.16f);
        var bp = new Biquad(Biquad.Kind.BandPass, 700, 1.2f);
        // The band-pass centre climbs from 700 Hz towards 3300 Hz while the half-sine envelope
        // swells and fades, so the hiss is loudest near 2000 Hz, halfway through.
        Noise(b, 0, 0.16f, t => MathF.Sin(MathF.PI * MathF.Min(t / 0.16f, 1)) * 0.9f, bp, 7,
            (f, t) => f.Tune(700 + t / 0.16f * 2600, 1.2f));
        Tone(b, 0, 0.14f, t => 380 + 900 * t / 0.14f, t => MathF.Sin(MathF.PI * MathF.Min(t / 0.14f, 1)) * 0.25f);
        return Finish(b, fadeOutMs: 10);
    }

    /// <summary>Springy boing: quick rise with a decaying wobble.</summary>
    private static float[] Bounce()
    {
        var b = Buffer(0.32f);
        // The pitch climbs from 150 towards 380 Hz with a time constant of about 45 ms. A 15 Hz
        // wobble, at first up to 55 Hz either way, dies out more slowly and gives the spring.
        Func<float, float> f = t => 150 + 230 * (1 - MathF.Exp(-t * 22)) + 55 * MathF.Sin(2 * MathF.PI * 15 * t) * MathF.Exp(-t * 5);
        Tone(b, 0, 0.32f, f, Pluck(0.006f, 9), Wave.Triangle);
        // Doubling the same curve keeps this layer exactly an octave above while both bend.
        Tone(b, 0, 0.32f, t => f(t) * 2, Pluck(0.006f, 14, 0.25f));
        return Finish(b);
    }

    /// <summary>Bright two-step coin ding.</summary>
    private static float[] Pass()
    {
        var b = Buffer(0.26f);
        void Ding(float start, float dur, float freq, float gain)
        {
            Tone(b, start, dur, _ => freq, Pluck(0.003f, 14, gain));
            Tone(b, start, dur, _ => freq * 2, Pluck(0.003f, 22, gain * 0.3f));
            // Higher partials are quieter and decay faster, as in struck metal; 3.01 instead of 3
            // puts this one slightly out of tune with the others.
            Tone(b, start, dur, _ => freq * 3.01f, Pluck(0.003f, 30, gain * 0.12f));
        }
        Ding(0, 0.08f, Midi(83), 0.7f);     // B5
        Ding(0.065f, 0.195f, Midi(88), 1f);  // E6
        return Finish(b);
    }

    /// <summary>Heavy thud with a crunchy noise layer.</summary>
    private static float[] Strike()
    {
        var b = Buffer(0.36f);
        // The pitch falls from 165 Hz towards 45 Hz, reaching about 65 Hz after 0.1 s; the fast
        // drop makes the thud.
        Tone(b, 0, 0.36f, t => 45 + 120 * MathF.Exp(-t * 18), Pluck(0.002f, 10, 1f));
        Tone(b, 0, 0.2f, t => 90 + 200 * MathF.Exp(-t * 30), Pluck(0.001f, 25, 0.5f), Wave.Square, 8);
        var lp = new Biquad(Biquad.Kind.LowPass, 2400, 0.9f);
        // The cutoff closes from 2400 Hz to about 900 Hz by the end of the 0.3 s, so the crunch
        // dulls as it fades.
        Noise(b, 0, 0.3f, Pluck(0.001f, 22, 0.75f), lp, 13, (f, t) => f.Tune(2400 - t * 5000, 0.9f));
        // Crackle: a few short bursts.
        var hp = new Biquad(Biquad.Kind.HighPass, 1500);
        // Each burst derives its seed from its start time, so the three do not share one. They do
        // share the filter, whose state carries over from burst to burst.
        foreach (var (s, g) in new[] { (0.02f, 0.35f), (0.05f, 0.25f), (0.09f, 0.18f) })
            Noise(b, s, 0.025f, Pluck(0.001f, 120, g), hp, (ulong)(s * 1000));
        return Finish(b);
    }

    /// <summary>Short dry UI tick.</summary>
    private static float[] Click()
    {
        var b = Buffer(0.06f);
        Tone(b, 0, 0.06f, t => 1900 - 6000 * t, Pluck(0.001f, 90));
        Noise(b, 0, 0.02f, Pluck(0.0005f, 300, 0.4f), new Biquad(Biquad.Kind.HighPass, 3000), 3);
        // The default 20 ms fade-out would take a third of this 60 ms sound, and the 3 ms fade-in
        // would soften its attack, so both are shortened. The lower peak keeps the tick quieter
        // than the default.
        return Finish(b, peak: 0.7f, fadeInMs: 1, fadeOutMs: 6);
    }

    /// <summary>Cheerful brass-and-bell fanfare: C E G C' … G C' with a final chord.</summary>
    private static float[] Victory()
    {
        var b = Buffer(1.55f);
        var notes = new (float Start, float Len, int Midi)[]
        {
            (0.00f, 0.13f, 72), (0.13f, 0.13f, 76), (0.26f, 0.13f, 79), (0.39f, 0.42f, 84),
            (0.84f, 0.14f, 79), (0.98f, 0.55f, 84),
        };
        foreach (var (start, len, m) in notes)
        {
            float f = Midi(m);
            Tone(b, start, len, t => f * (1 + 0.004f * MathF.Sin(2 * MathF.PI * 6 * t)), Note(len, 0.012f, 0.06f, 0.55f), Wave.Square, 10);
            // The bell an octave up rings 0.15 s past its note. For the last note that would reach
            // 1.68 s, so the buffer's end at 1.55 s cuts it and the fade in Finish smooths the
            // cut.
            Tone(b, start, len + 0.15f, _ => f * 2, Pluck(0.004f, 7, 0.22f));
        }
        // Final chord under the last note.
        foreach (var m in new[] { 64, 67, 72 })
            Tone(b, 0.98f, 0.55f, _ => Midi(m), Note(0.55f, 0.02f, 0.2f, 0.28f), Wave.Triangle);
        var lp = new Biquad(Biquad.Kind.LowPass, 6000);
        // Filters the full mix before Finish, so the peak is measured on what is actually written.
        lp.Apply(b);
        return Finish(b, fadeOutMs: 40);
    }

    /// <summary>Descending "wah-wah-wah-waaah" of a muted trombone.</summary>
    private static float[] GameOver()
    {
        var b = Buffer(1.55f);
        var notes = new (float Start, float Len, int Midi)[] { (0f, 0.3f, 67), (0.32f, 0.3f, 66), (0.64f, 0.3f, 65), (0.96f, 0.58f, 64) };
        foreach (var (start, len, m) in notes)
        {
            float f = Midi(m) / 2;
            bool last = start > 0.9f;
            // Each note gets its own buffer because the filter sweep must act on that note alone
            // before it is mixed in. The extra 10 ms leaves room for the filter to ring out.
            var note = Buffer(len + 0.01f);
            // Only the last note bends: it sags by 5% per second, while a 5.5 Hz vibrato grows to
            // its full 1.2% over the first quarter second.
            Tone(note, 0, len, t => f * (last ? 1 - 0.05f * t + 0.012f * MathF.Sin(2 * MathF.PI * 5.5f * t) * MathF.Min(t * 4, 1) : 1),
                Note(len, 0.03f, 0.1f, 0.8f), Wave.Saw, 30);
            // The "wah": a low-pass opening and closing over each note, like a plunger mute.
            var lp = new Biquad(Biquad.Kind.LowPass, 300, 2.5f);
            for (int i = 0; i < note.Length; i++)
            {
                float t = i / (float)Rate;
                // Retuning every 32 samples, under 1 ms, is fine enough for a smooth sweep. The
                // cutoff goes from 350 to 1850 Hz and back; on the last note the opening also
                // shrinks with time.
                if (i % 32 == 0) lp.Tune(350 + 1500 * MathF.Sin(MathF.PI * MathF.Min(t / len, 1)) * (last ? MathF.Exp(-t * 1.2f) : 1), 2.5f);
                note[i] = lp.Process(note[i]);
            }
            int s0 = (int)(start * Rate);
            for (int i = 0; i < note.Length && s0 + i < b.Length; i++) b[s0 + i] += note[i];
        }
        return Finish(b, fadeOutMs: 60);
    }

    /// <summary>Bright marimba jingle for the built-in advert.</summary>
    private static float[] AdJingle()
    {
        var b = Buffer(1.05f);
        var notes = new (float Start, int Midi)[] { (0, 76), (0.1f, 79), (0.2f, 84), (0.3f, 79), (0.4f, 81), (0.5f, 83), (0.62f, 84) };
        foreach (var (start, m) in notes)
        {
            // Every note lasts until the buffer ends, so the notes ring over one another.
            float f = Midi(m), dur = 1.05f - start;
            // The final note decays at half the rate of the others, so it lingers.
            Tone(b, start, dur, _ => f, Pluck(0.002f, start > 0.6f ? 4.5f : 9, 0.6f));
            Tone(b, start, dur, _ => f * 4, Pluck(0.001f, 40, 0.15f));
        }
        foreach (var (start, m) in new[] { (0f, 48), (0.4f, 53), (0.62f, 48) })
            Tone(b, start, 1.05f - start, _ => Midi(m), Pluck(0.004f, 5, 0.35f), Wave.Triangle);
        return Finish(b, fadeOutMs: 60);
    }
}
