/*
 * Tests the list helpers: random choice, membership, emptiness and adding. The random tests seed
 * GameRandom inside a HeadlessHost, so their draws repeat from run to run.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class ListExtensionsTests
{
    [Fact]
    public void EmptyOrAbsentListsGiveTheDefaultWithoutDrawing()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(42);
        // Records the first draw after this seed. Seeding again and comparing at the end shows
        // whether the calls in between used up a draw, which would shift the sequence.
        int expectedNext = GameRandom.Range(0, 1000);
        GameRandom.SetSeed(42);

        Assert.Null(((List<string>?)null).GetRandomItem());
        Assert.Null(new List<string>().GetRandomItem());
        // For a value type the default is 0, so the caller can't tell it from a real item.
        Assert.Equal(0, Array.Empty<int>().GetRandomItem());

        Assert.Equal(expectedNext, GameRandom.Range(0, 1000));
    }

    [Fact]
    public void RandomItemComesFromEveryIndex()
    {
        using var host = new HeadlessHost();
        GameRandom.SetSeed(1);
        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With 200 draws from three items, a missing one points to a wrong index range, not to
        // chance.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(list.GetRandomItem()!);
        }

        Assert.Equal(["a", "b", "c"], seen.Order());
        Assert.Equal("solo", new List<string> { "solo" }.GetRandomItem());
    }

    [Fact]
    public void MembershipEmptinessAndAddTo()
    {
        Assert.True(3.IsOneOf([1, 2, 3]));
        Assert.False("x".IsOneOf(new List<string> { "a" }));
        Assert.True(((List<int>?)null).IsNullOrEmpty());
        Assert.True(new List<int>().IsNullOrEmpty());
        Assert.False(new[] { 1 }.IsNullOrEmpty());
        var bag = new List<string>();
        // AddTo returns the item itself, so it can be used inside an expression.
        Assert.Equal("hat", "hat".AddTo(bag));
        Assert.Equal(["hat"], bag);
    }
}
