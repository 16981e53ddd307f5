/*
 * Pins bidirectional text handling at three stages: the class of a character, the embedding level
 * of each UTF-16 unit, and the visual order of runs. Each theory calls one static Bidi method
 * directly, without fonts or layout. Even levels read left to right and odd levels right to left.
 */
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

public class BidiTests
{
    // Levels written one digit per UTF-16 unit of the text.
    [Theory]
    [InlineData("abc", "000", 0)]
    [InlineData("אבג", "111", 1)]
    [InlineData("abc אבג def", "00001110000", 0)]
    [InlineData("abc אבג 12", "0000111122", 0)]
    [InlineData("אבג 12 דה", "111122111", 1)]
    [InlineData("אב abc גד", "111222111", 1)]
    [InlineData("123 אב", "222111", 1)]
    [InlineData("אב 12:30", "11122222", 1)]
    [InlineData("אב 50%", "111222", 1)]
    [InlineData("\"אב\"", "1111", 1)]
    [InlineData("ثَبَّتَ", "1111111", 1)]
    [InlineData("سعر ١٢٣", "1111222", 1)]
    [InlineData("سعر 123", "1111222", 1)]
    [InlineData("a\u0301b", "000", 0)]
    public void ResolvesEmbeddingLevels(string text, string expected, int paragraph)
    {
        // The caller supplies both buffers, one entry per UTF-16 unit. In "אבג 12 דה" the
        // paragraph level is 1 and the digits rise to 2, which gives 111122111.
        byte[] levels = new byte[text.Length];
        var scratch = new Bidi.Kind[text.Length];
        byte paragraphLevel = Bidi.ResolveLevels(text, levels, scratch);

        Assert.Equal(paragraph, paragraphLevel);
        Assert.Equal(expected, string.Concat(levels.Select(l => (char)('0' + l))));
    }

    [Theory]
    [InlineData(new byte[] { 0, 0, 0 }, new[] { 0, 1, 2 })]
    [InlineData(new byte[] { 1, 1, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 0, 1, 1, 0 }, new[] { 0, 2, 1, 3 })]
    [InlineData(new byte[] { 1, 2, 1 }, new[] { 2, 1, 0 })]
    [InlineData(new byte[] { 1, 2, 2, 1 }, new[] { 3, 1, 2, 0 })]
    [InlineData(new byte[] { 0, 1, 2, 1, 0 }, new[] { 0, 3, 2, 1, 4 })]
    public void ReordersRunsVisually(byte[] levels, int[] expected)
    {
        int[] order = new int[levels.Length];
        // Levels 1,2,2,1 show the rule: reversing the level 2 runs gives 0,2,1,3, then reversing
        // everything at level 1 or above gives 3,1,2,0.
        Bidi.ReorderRuns(levels, order);
        Assert.Equal(expected, order);
    }

    /// <summary>
    /// The two non-Latin digits differ on purpose: ٣ is an Arabic number (AN), while ۳ counts as a
    /// European one (EN).
    /// </summary>
    [Theory]
    [InlineData('A', (int)Bidi.Kind.L)]
    [InlineData('ש', (int)Bidi.Kind.R)]
    [InlineData('ب', (int)Bidi.Kind.AL)]
    [InlineData('5', (int)Bidi.Kind.EN)]
    [InlineData('٣', (int)Bidi.Kind.AN)]
    [InlineData('۳', (int)Bidi.Kind.EN)]
    [InlineData(' ', (int)Bidi.Kind.WS)]
    [InlineData('!', (int)Bidi.Kind.ON)]
    [InlineData('\u064E', (int)Bidi.Kind.NSM)]
    [InlineData('\u200D', (int)Bidi.Kind.BN)]
    [InlineData('安', (int)Bidi.Kind.L)]
    [InlineData('ก', (int)Bidi.Kind.L)]
    public void ClassifiesCharacters(char c, int expected) => Assert.Equal((Bidi.Kind)expected, Bidi.Classify(c));
}
