/*
 * Checks that layer names resolve both ways, that a name belongs to one layer at a time, and that
 * each engine keeps its own names.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class LayerNamesTests
{
    [Fact]
    public void NamedLayersResolveBothWays()
    {
        using var host = new HeadlessHost();
        var layers = host.Engine.Layers;
        Assert.Equal(0, layers.NameToLayer("Default"));
        // An unknown name gives -1, not an exception.
        Assert.Equal(-1, layers.NameToLayer("Water"));
        Assert.Equal(-1, layers.NameToLayer(""));

        layers.Define(9, "Water");
        Assert.Equal(9, layers.NameToLayer("Water"));
        Assert.Equal("Water", layers.LayerToName(9));
        // Names are matched with case.
        Assert.Equal(-1, layers.NameToLayer("water"));

        // Giving the name to layer 10 takes it from layer 9, which then has an empty name.
        layers.Define(10, "Water");
        Assert.Equal(10, layers.NameToLayer("Water"));
        Assert.Equal("", layers.LayerToName(9));
        // Reading a layer out of range gives an empty name, whereas defining one there throws.
        Assert.Equal("", layers.LayerToName(40));
    }

    /// <summary>
    /// 0 is refused because it already carries "Default"; 32 and -1 lie outside the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(32)]
    [InlineData(-1)]
    public void LayersOutsideTheNameableOnesAreRefused(int layer)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Layers.Define(layer, "X"));
    }

    [Fact]
    public void EachEngineHasItsOwnNames()
    {
        using (var first = new HeadlessHost())
        {
            first.Engine.Layers.Define(4, "Glow");
        }

        using var second = new HeadlessHost();
        Assert.Equal(-1, second.Engine.Layers.NameToLayer("Glow"));
    }
}
