/*
 * Covers the number, random, array and rectangle helpers of MathUtils. Pure functions are called
 * directly, while tests that draw random numbers or expect a logged error first create a
 * HeadlessHost. Random tests set a seed and then check properties of the result, such as range and
 * uniqueness, rather than exact draws.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class MathUtilsTests
{
    /// <summary>
    /// The array is changed in place: 2, 2, 4 has the sum 8 and becomes 0.25, 0.25, 0.5. A sum of 0
    /// must leave the values alone, as dividing by it would give NaN.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2f, 2f, 4f }, new[] { 0.25f, 0.25f, 0.5f })]
    [InlineData(new[] { 0.5f, 0.5f }, new[] { 0.5f, 0.5f })]
    [InlineData(new[] { 0f, 0f }, new[] { 0f, 0f })]
    [InlineData(new[] { 1f, 3f }, new[] { 0.25f, 0.75f })]
    public void NormalizeDividesBySumUnlessItIsZeroOrOne(float[] input, float[] expected)
    {
        MathUtils.NormalizeProbabilities(input);
        Assert.Equal(expected, input);
    }

    /// <summary>
    /// Each index owns a half-open slice: 0 has 0 to below 0.2, and 1 has 0.2 to below 0.5. The
    /// densities add up to only 0.5, so a draw from there on belongs to no index and gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.19f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.49f, 1)]
    [InlineData(0.5f, -1)]
    [InlineData(1f, -1)]
    public void DistributionPicksTheIndexTheDrawFallsIn(float r, int expected)
    {
        Assert.Equal(expected, MathUtils.GetRandomIntFromDistribution([0.2f, 0.3f], r));
    }

    [Fact]
    public void DistributionDrawsStayWithinTheDensities()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            seen.Add(MathUtils.GetRandomIntFromDistribution([0.2f, 0.3f]));
        }

        Assert.Equal([-1, 0, 1], seen.Order());
    }

    /// <summary>
    /// Bits pushed out at the top return at the bottom, and shifts wrap at six, so 7 acts like 1.
    /// Bits above the sixth are dropped even with a shift of 0.
    /// </summary>
    [Theory]
    [InlineData(0b000001, 1, 0b000010)]
    [InlineData(0b100000, 1, 0b000001)]
    [InlineData(0b100001, 7, 0b000011)]
    [InlineData(0b110101, 6, 0b110101)]
    [InlineData(0b11110101, 0, 0b110101)]
    [InlineData(0b101100, 3, 0b100101)]
    public void RotateBitset6LeftRotatesTheLowSixBits(int bits, int shift, int expected)
    {
        Assert.Equal((byte)expected, MathUtils.RotateBitset6Left((byte)bits, shift));
    }

    [Fact]
    public void NegativeShiftIsReportedAndStillRotatesWithinSixBits()
    {
        using var host = new HeadlessHost();

        // One step to the right equals five to the left, so the lowest bit wraps round to the top.
        Assert.Equal((byte)0b100000, MathUtils.RotateBitset6Left(0b000001, -1));
        Assert.Contains("shift must be >= 0! current value: -1", host.Log.Errors);
    }

    [Fact]
    public void RandomBytesStayBelowTheMaximum()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(3);
        byte[] bytes = MathUtils.GetRandomByteArray(400, 3);
        Assert.Equal(400, bytes.Length);
        Assert.Equal([0, 1, 2], bytes.Distinct().Order().Select(b => (int)b));
        // The maximum is exclusive, yet 0 is accepted and gives zeros.
        Assert.All(MathUtils.GetRandomByteArray(20, 0), b => Assert.Equal(0, b));
    }

    [Fact]
    public void SubsetOfNOfSizeNIsAPermutation()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(11);
        int[] subset = MathUtils.GetRandomSubsetFromNOfSize(5, 5, null);
        Assert.Equal([0, 1, 2, 3, 4], subset.Order());
    }

    [Fact]
    public void SubsetHonoursTheFilterAndDrawOrder()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(5);
        // Five numbers below 10 pass the filter (0, 2, 4, 6, 8), enough for the three wanted.
        int[] subset = MathUtils.GetRandomSubsetFromNOfSize(10, 3, v => v % 2 == 0);
        Assert.Equal(3, subset.Distinct().Count());
        Assert.All(subset, v => Assert.True(v % 2 == 0 && v < 10));
    }

    [Fact]
    public void SubsetThatCannotBeFilledIsReportedInsteadOfDrawingForever()
    {
        using var host = new HeadlessHost();

        int[] subset = MathUtils.GetRandomSubsetFromNOfSize(3, 5, null);

        Assert.Equal(5, subset.Length);
        Assert.Equal([0, 1, 2], subset.Take(3).Order());
        // Only three different values exist, so the places left over are filled with -1.
        Assert.Equal([-1, -1], subset.Skip(3));
        Assert.Contains("subsetSize: 5 cannot be greater than n: 3", host.Log.Errors);
    }

    [Fact]
    public void ArrayHelpersFillAndSearchAHalfOpenRange()
    {
        int[] array = new int[5];
        MathUtils.PopulateArray(array, 7);
        Assert.All(array, v => Assert.Equal(7, v));
        array[3] = 9;
        Assert.True(MathUtils.ArrayContainsValueInRange(array, 9, 3, 4));
        Assert.False(MathUtils.ArrayContainsValueInRange(array, 9, 0, 3));
        // The end may lie beyond the array. The search then stops at the last element instead of
        // throwing.
        Assert.False(MathUtils.ArrayContainsValueInRange(array, 9, 4, 99));
    }

    [Fact]
    public void DistanceIgnoresHeight()
    {
        // Only x and z count: 3 * 3 + 4 * 4 = 25. The result stays squared.
        Assert.Equal(25f, MathUtils.DistanceSqIgnoreY(new Vector3(0, 100, 0), new Vector3(3, -7, 4)));
    }

    /// <summary>
    /// Shared edges count as an intersection: the first rectangle ends at x = 2, where the second
    /// begins. A start at 2.1 leaves a gap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 2, 2, 0, 2, 2, true)]
    [InlineData(0, 0, 2, 2, 1, 1, 2, 2, true)]
    [InlineData(0, 0, 2, 2, 2.1f, 0, 2, 2, false)]
    [InlineData(0, 0, 2, 2, 0, 2, 5, 1, true)]
    public void RectsThatOverlapOrTouchIntersect(float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2, bool expected)
    {
        Assert.Equal(expected, MathUtils.AreRectsIntersecting(new Rect(x1, y1, w1, h1), new Rect(x2, y2, w2, h2)));
    }

    [Fact]
    public void RectIntKeepsItsFieldsInOrder()
    {
        var r = new RectInt(1, 2, 3, 4);
        // The last two arguments are the right and bottom edges, unlike Rect above, which takes a
        // width and height.
        Assert.Equal((1, 2, 3, 4), (r.left, r.top, r.right, r.bottom));
    }
}
