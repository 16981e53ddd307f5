using AssetGen.Common;

namespace AssetGen.Sound;

/// <summary>
/// Synthesises the game's sounds: a cheerful looping tune and the short effects. Arithmetic only (no
/// library trigonometry), so the WAV files come out the same on every machine.
/// </summary>
public sealed class SoundGenerator : IAssetGenerator
{
    public string Name => "sounds";

    public const int Rate = 22050;

    public void Generate(string contentRoot)
    {
        Output.Wav(contentRoot, "Game/sounds/music.wav", Music(), Rate);
        Output.Wav(contentRoot, "Game/sounds/tap.wav", Edges(Tap()), Rate);
        Output.Wav(contentRoot, "Game/sounds/equip.wav", Edges(Equip()), Rate);
        Output.Wav(contentRoot, "Game/sounds/unequip.wav", Edges(Unequip()), Rate);
        Output.Wav(contentRoot, "Game/sounds/shutter.wav", Edges(Shutter()), Rate);
    }

    /// <summary>Frequency of a MIDI note, by repeated multiplication from A4.</summary>
    public static double Note(int midi)
    {
        const double semitone = 1.0594630943592953;
        double f = 440.0;
        for (int n = midi; n > 69; n--)
        {
            f *= semitone;
        }

        for (int n = midi; n < 69; n++)
        {
            f /= semitone;
        }

        return f;
    }

    /// <summary>Adds a tone; samples past the end wrap to the start, so a loop has no click at its seam.</summary>
    private static void Tone(float[] buf, double start, double length, double freq, double volume, double attack, double decay, bool wrap, double bright = 0.25)
    {
        int s0 = (int)(start * Rate);
        int n = (int)((length + decay * 4) * Rate);
        double phase = 0, step = DMath.TwoPi * freq / Rate;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double env = t < attack ? t / attack : t < length ? DMath.Exp(-(t - attack) / (decay * 3)) : DMath.Exp(-(length - attack) / (decay * 3)) * DMath.Exp(-(t - length) / decay);
            double v = DMath.Sin(phase) + bright * DMath.Sin(2 * phase) + bright * 0.4 * DMath.Sin(3 * phase);
            phase += step;
            if (phase > DMath.TwoPi)
            {
                phase -= DMath.TwoPi;
            }

            int idx = s0 + i;
            if (idx >= buf.Length)
            {
                if (!wrap)
                {
                    break;
                }

                idx %= buf.Length;
            }
            buf[idx] += (float)(v * env * volume);
        }
    }

    private static void Noise(float[] buf, double start, double length, double volume, double decay, Rng rng, bool wrap)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        double last = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double white = rng.NextDouble() * 2 - 1;
            double hp = white - last; // a touch of high-pass keeps it crisp, not rumbly
            last = white;
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) { break; } idx %= buf.Length; }
            buf[idx] += (float)(hp * 0.5 * volume * DMath.Exp(-t / decay));
        }
    }

    private static float[] Music()
    {
        const double bpm = 120, beat = 60 / bpm;
        const int bars = 4;
        float[] buf = new float[(int)(bars * 4 * beat * Rate)];
        int[][] chords = { new[] { 48, 52, 55 }, new[] { 45, 48, 52 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 } }; // C Am F G
        int[] melody =
        {
            72, 76, 79, 76, 74, 76, 72, -1,
            69, 72, 76, 72, 74, 72, 69, -1,
            65, 69, 72, 74, 76, 74, 72, 69,
            67, 71, 74, 71, 72, 74, 76, 79,
        };
        var rng = new Rng(8);
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            int[] ch = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                double t = t0 + b * beat;
                Tone(buf, t, beat * 0.5, Note(ch[0] - 12), 0.22, 0.005, 0.08, true, 0.1); // bass pluck
                foreach (int n in ch)
                {
                    Tone(buf, t + beat * 0.5, beat * 0.3, Note(n + 12), 0.045, 0.01, 0.06, true, 0.3); // off-beat chord
                }

                if (b % 2 == 0)
                {
                    Tone(buf, t, 0.06, 70, 0.35, 0.002, 0.03, true, 0); // soft kick
                }

                Noise(buf, t + beat * 0.5, 0.05, 0.12, 0.012, rng, true); // hat
            }
            for (int i = 0; i < 8; i++)
            {
                int m = melody[bar * 8 + i];
                if (m > 0)
                {
                    Tone(buf, t0 + i * beat / 2, beat * 0.38, Note(m), 0.16, 0.008, 0.07, true, 0.35);
                }
            }
        }
        Normalize(buf, 0.7f);
        return buf;
    }

    private static float[] Tap()
    {
        float[] buf = new float[(int)(0.09 * Rate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 700 + 900 * (t / 0.09);
            phase += DMath.TwoPi * f / Rate;
            buf[i] = (float)(DMath.Sin(phase) * DMath.Exp(-t / 0.018) * (t < 0.002 ? t / 0.002 : 1));
        }
        Normalize(buf, 0.6f);
        return buf;
    }

    private static float[] Equip()
    {
        float[] buf = new float[(int)(0.45 * Rate)];
        Tone(buf, 0.0, 0.05, Note(88), 0.5, 0.003, 0.06, false, 0.2);
        Tone(buf, 0.06, 0.05, Note(92), 0.45, 0.003, 0.07, false, 0.2);
        Tone(buf, 0.12, 0.08, Note(95), 0.4, 0.003, 0.09, false, 0.2);
        Normalize(buf, 0.55f);
        return buf;
    }

    private static float[] Unequip()
    {
        float[] buf = new float[(int)(0.22 * Rate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 620 - 340 * (t / 0.22);
            phase += DMath.TwoPi * f / Rate;
            double env = (t < 0.01 ? t / 0.01 : 1) * DMath.Exp(-t / 0.07);
            buf[i] = (float)((DMath.Sin(phase) + 0.3 * DMath.Sin(2 * phase)) * env);
        }
        Normalize(buf, 0.5f);
        return buf;
    }

    private static float[] Shutter()
    {
        float[] buf = new float[(int)(0.28 * Rate)];
        var rng = new Rng(1234);
        Noise(buf, 0.0, 0.06, 1.0, 0.012, rng, false);
        Tone(buf, 0.0, 0.01, 1800, 0.4, 0.001, 0.006, false, 0);
        Noise(buf, 0.09, 0.08, 0.8, 0.02, rng, false);
        Tone(buf, 0.09, 0.01, 1200, 0.3, 0.001, 0.008, false, 0);
        Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>A millisecond fade in and a short fade out, so an effect never starts or stops with a click.</summary>
    private static float[] Edges(float[] buf)
    {
        int fadeIn = Math.Min(buf.Length, Rate / 1000), fadeOut = Math.Min(buf.Length, Rate / 100);
        for (int i = 0; i < fadeIn; i++)
        {
            buf[i] *= (float)i / fadeIn;
        }

        for (int i = 0; i < fadeOut; i++)
        {
            buf[buf.Length - 1 - i] *= (float)i / fadeOut;
        }

        return buf;
    }

    private static void Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (float s in buf)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max <= 0)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= k;
        }
    }
}
