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
        var (left, right) = Music();
        Output.Wav(contentRoot, "Game/sounds/music.wav", left, right, Rate);
        Output.Wav(contentRoot, "Game/sounds/tap.wav", Edges(Tap()), Rate);
        Output.Wav(contentRoot, "Game/sounds/equip.wav", Edges(Equip()), Rate);
        Output.Wav(contentRoot, "Game/sounds/unequip.wav", Edges(Unequip()), Rate);
        Output.Wav(contentRoot, "Game/sounds/shutter.wav", Edges(Shutter()), Rate);
        Output.Wav(contentRoot, "Game/sounds/giggle.wav", Edges(Giggle()), Rate);
        Output.Wav(contentRoot, "Game/sounds/twinkle.wav", Edges(Twinkle()), Rate);
        Output.Wav(contentRoot, "Game/sounds/boing.wav", Edges(Boing()), Rate);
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

    /// <summary>Beats per minute of the tune, and its length in bars: 32 bars at 120 make 64 seconds.</summary>
    public const double MusicBpm = 120;

    public const int MusicBars = 32;

    /// <summary>
    /// A minute-long tune in four eight-bar sections (A B A' C), in stereo: bass and kick in the middle, the
    /// off-beat chords to the left, the tune a little to the right, the hat and the counter-melody wider. Every note
    /// that rings past the end continues at the start, so the loop has no seam.
    /// </summary>
    private static (float[] Left, float[] Right) Music()
    {
        const double beat = 60 / MusicBpm;
        int length = (int)(MusicBars * 4 * beat * Rate);
        float[] left = new float[length], right = new float[length];
        int[] c = { 48, 52, 55 }, am = { 45, 48, 52 }, f = { 41, 45, 48 }, g = { 43, 47, 50 }, em = { 40, 43, 47 };
        int[][] a = { c, am, f, g, c, am, f, g }, b = { f, g, em, am, f, g, c, c }, cc = { am, f, c, g, am, f, g, g };
        int[][][] sections = { a, b, a, cc };
        int[] tuneA =
        {
            72, 76, 79, 76, 74, 76, 72, -1, 69, 72, 76, 72, 74, 72, 69, -1,
            65, 69, 72, 74, 76, 74, 72, 69, 67, 71, 74, 71, 72, 74, 76, 79,
            72, 76, 79, 81, 79, 76, 72, -1, 69, 72, 76, 79, 76, 72, 69, -1,
            65, 69, 72, 77, 76, 74, 72, 69, 67, 71, 74, 77, 76, 74, 71, 67,
        };
        int[] tuneB =
        {
            77, -1, 76, 74, 72, -1, 74, 76, 79, -1, 77, 76, 74, -1, 71, 74,
            76, -1, 74, 72, 71, -1, 72, 74, 76, 72, 69, 72, 76, 79, 81, -1,
            77, -1, 76, 74, 72, -1, 74, 76, 79, -1, 77, 76, 74, -1, 71, 74,
            72, 76, 79, 84, 79, 76, 72, 67, 72, -1, 76, -1, 79, -1, -1, -1,
        };
        int[] tuneC =
        {
            69, 72, 76, 72, 69, 72, 76, 81, 77, 76, 72, 69, 65, 69, 72, 77,
            76, 72, 67, 72, 76, 79, 84, 79, 74, 71, 67, 71, 74, 79, 83, -1,
            81, 79, 76, 72, 69, 72, 76, 79, 77, 76, 74, 72, 69, 72, 74, 77,
            79, -1, 77, 76, 74, -1, 71, 74, 79, 77, 76, 74, 72, 71, 69, 67,
        };
        int[][] tunes = { tuneA, tuneB, tuneA, tuneC };
        var rng = new Rng(8);
        for (int bar = 0; bar < MusicBars; bar++)
        {
            int section = bar / 8, inSection = bar % 8;
            double t0 = bar * 4 * beat;
            int[] ch = sections[section][inSection];
            for (int q = 0; q < 4; q++)
            {
                double t = t0 + q * beat;
                Both(left, right, t, beat * 0.5, Note(ch[0] - 12), 0.22, 0.5, 0.5, 0.005, 0.08, 0.1); // bass pluck
                foreach (int n in ch)
                {
                    Both(left, right, t + beat * 0.5, beat * 0.3, Note(n + 12), 0.045, 0.7, 0.3, 0.01, 0.06, 0.3); // off-beat chord
                }

                if (q % 2 == 0)
                {
                    Both(left, right, t, 0.06, 70, 0.35, 0.5, 0.5, 0.002, 0.03, 0); // soft kick
                }

                Noise(right, t + beat * 0.5, 0.05, 0.09, 0.012, rng, true); // hat, to the right
                Noise(left, t + beat * 0.5, 0.05, 0.04, 0.012, rng, true);
            }

            int[] tune = tunes[section];
            for (int i = 0; i < 8; i++)
            {
                int m = tune[(inSection * 8) + i];
                if (m > 0)
                {
                    Both(left, right, t0 + i * beat / 2, beat * 0.38, Note(m), 0.16, 0.4, 0.6, 0.008, 0.07, 0.35);
                }
            }

            // In the second and last sections a soft counter-melody answers from the left, a long note a bar.
            if (section is 1 or 3)
            {
                Both(left, right, t0, beat * 3.5, Note(ch[2] + 12), 0.05, 0.75, 0.25, 0.08, 0.3, 0.15);
            }
        }

        // The last bar rings into the first: the tails written past the end are already folded onto the start.
        float max = 0;
        for (int i = 0; i < length; i++)
        {
            max = Math.Max(max, Math.Max(Math.Abs(left[i]), Math.Abs(right[i])));
        }

        float k = max > 0 ? 0.7f / max : 1f;
        for (int i = 0; i < length; i++)
        {
            left[i] *= k;
            right[i] *= k;
        }

        return (left, right);
    }

    /// <summary>A note into both channels, <paramref name="gainLeft"/> and <paramref name="gainRight"/> of its volume; wrapping.</summary>
    private static void Both(float[] left, float[] right, double start, double length, double freq, double volume, double gainLeft, double gainRight, double attack, double decay, double bright)
    {
        Tone(left, start, length, freq, volume * gainLeft * 2, attack, decay, true, bright);
        Tone(right, start, length, freq, volume * gainRight * 2, attack, decay, true, bright);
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

    /// <summary>Three quick "hee"s, each a little higher, with a warble: a doll's giggle.</summary>
    private static float[] Giggle()
    {
        float[] buf = new float[(int)(0.5 * Rate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            int hee = (int)(t / 0.15);
            double u = t - (hee * 0.15);
            double env = u < 0.1 ? (u < 0.01 ? u / 0.01 : DMath.Exp(-(u - 0.01) / 0.05)) : 0;
            double f = (620 + (hee * 90)) * (1 + (0.06 * DMath.Sin(DMath.TwoPi * 11 * t))) * (1 - (0.6 * u));
            phase += DMath.TwoPi * f / Rate;
            buf[i] = (float)((DMath.Sin(phase) + (0.45 * DMath.Sin(2 * phase)) + (0.2 * DMath.Sin(3 * phase))) * env);
        }

        Normalize(buf, 0.5f);
        return buf;
    }

    /// <summary>A run of high bell notes: the sparkle where a finger touched.</summary>
    private static float[] Twinkle()
    {
        float[] buf = new float[(int)(0.4 * Rate)];
        Tone(buf, 0.0, 0.03, Note(96), 0.4, 0.002, 0.05, false, 0.1);
        Tone(buf, 0.05, 0.03, Note(100), 0.35, 0.002, 0.05, false, 0.1);
        Tone(buf, 0.1, 0.04, Note(103), 0.3, 0.002, 0.07, false, 0.1);
        Normalize(buf, 0.4f);
        return buf;
    }

    /// <summary>A soft spring that falls and rises again: the title bouncing.</summary>
    private static float[] Boing()
    {
        float[] buf = new float[(int)(0.35 * Rate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 180 + (160 * DMath.Exp(-t / 0.05)) + (40 * DMath.Sin(DMath.TwoPi * 14 * t) * DMath.Exp(-t / 0.12));
            phase += DMath.TwoPi * f / Rate;
            double env = (t < 0.005 ? t / 0.005 : 1) * DMath.Exp(-t / 0.11);
            buf[i] = (float)((DMath.Sin(phase) + (0.3 * DMath.Sin(2 * phase))) * env);
        }

        Normalize(buf, 0.5f);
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
