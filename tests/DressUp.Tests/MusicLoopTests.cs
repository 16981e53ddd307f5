namespace DressUp.Tests;

/// <summary>The packaged music: a stereo piece of a minute or more that loops without a seam.</summary>
public sealed class MusicLoopTests
{
    private static (short[] Left, short[] Right, int Rate) Read()
    {
        byte[] wav = File.ReadAllBytes(Path.Combine(AssetGenReproducesContentTests.ContentRoot(), "Game", "sounds", "music.wav"));
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        short channels = BitConverter.ToInt16(wav, 22);
        int rate = BitConverter.ToInt32(wav, 24);
        Assert.Equal(2, channels);
        int dataBytes = BitConverter.ToInt32(wav, 40);
        int frames = dataBytes / 4;
        short[] left = new short[frames];
        short[] right = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BitConverter.ToInt16(wav, 44 + (4 * i));
            right[i] = BitConverter.ToInt16(wav, 46 + (4 * i));
        }

        return (left, right, rate);
    }

    [Fact]
    public void TheMusicIsStereoAndAMinuteOrLonger()
    {
        var (left, right, rate) = Read();
        Assert.True(left.Length >= 60 * rate, $"{left.Length / (double)rate:0.0} s");
        // Really two channels, not one copied.
        int differ = 0;
        for (int i = 0; i < left.Length; i += 97)
        {
            if (Math.Abs(left[i] - right[i]) > 64)
            {
                differ++;
            }
        }

        Assert.True(differ > left.Length / 97 / 4, "the channels are nearly the same");
    }

    [Fact]
    public void TheLoopBoundaryIsAsSmoothAsTheMusicAroundIt()
    {
        var (left, right, _) = Read();
        foreach (short[] ch in new[] { left, right })
        {
            // The step from the last sample to the first is no larger than the steps the music takes near it.
            int n = ch.Length;
            int largest = 0;
            for (int i = 1; i < 2000; i++)
            {
                largest = Math.Max(largest, Math.Abs(ch[i] - ch[i - 1]));
                largest = Math.Max(largest, Math.Abs(ch[n - i] - ch[n - i - 1]));
            }

            int seam = Math.Abs(ch[0] - ch[n - 1]);
            Assert.True(seam <= largest, $"seam {seam} against steps up to {largest}");
            // A cut tail shows as a kink: the step is small (the tails are quiet by the end) but the curve bends
            // where one sample rings and the next does not. The bend across the seam (second differences over the
            // last-to-first samples) is no sharper than the ringing tails bend in the last 64 samples before it.
            int seamBend = Math.Max(Bend(ch[n - 2], ch[n - 1], ch[0]), Bend(ch[n - 1], ch[0], ch[1]));
            int endBend = 0;
            for (int i = n - 64; i < n; i++)
            {
                endBend = Math.Max(endBend, Bend(ch[i - 2], ch[i - 1], ch[i]));
            }

            Assert.True(seamBend <= endBend, $"the seam bends by {seamBend}, the tails before it by at most {endBend}");
            // And the end is not silence that would cut the tune: the last bar rings into the first.
            Assert.True(Math.Abs(ch[n - 1]) + Math.Abs(ch[n - 2]) > 0 || Math.Abs(ch[0]) > 0, "silent edges");
        }
    }

    private static int Bend(int a, int b, int c) => Math.Abs(a - (2 * b) + c);
}
