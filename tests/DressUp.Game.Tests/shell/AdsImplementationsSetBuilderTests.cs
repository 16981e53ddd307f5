/*
 * Checks which ad adapters AdsImplementationsSetBuilder returns for a store and in what order, by
 * comparing the ImplId of each. Each test starts its own HeadlessHost, builds a DiContainer on
 * that host's engine and passes the container to Build, with null as the other argument. Most
 * tests name the store; the last one lets the builder pick it.
 */
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Game.Shell;

namespace DressUp.Game.Tests.Shell;

[Collection(ContainerCollection.Name)]
public class AdsImplementationsSetBuilderTests
{
    private static readonly string[] GooglePlayOrder = ["Admob", "Kidoz", "UnityAds", "BackFill"];

    private static DiContainer BuiltContainer(HeadlessHost host)
    {
        var container = new DiContainer(host.Engine);
        container.Build();
        return container;
    }

    [Fact]
    public void GooglePlaySetHoldsTheAdaptersThatExistInTheirFixedOrder()
    {
        using var host = new HeadlessHost();
        // Declared after the host, so it is disposed first, while the engine it was built on still
        // exists.
        using var container = BuiltContainer(host);

        var ids = new AdsImplementationsSetBuilder(StoreId.STORE_GOOGLEPLAY).Build(null, container).Select(a => a.ImplId).ToList();

        // The networks and the backfill join this set as their adapters are built; whatever is there keeps this order.
        var expected = GooglePlayOrder.Where(ids.Contains).ToList();
        // The expected list is filtered from GooglePlayOrder, so a missing adapter passes but an
        // unlisted or misplaced one fails: "BackFill", "Admob" is compared with "Admob",
        // "BackFill".
        Assert.Equal(expected, ids);
        Assert.Equal(ids.Distinct().Count(), ids.Count);
    }

    [Theory]
    [InlineData(StoreId.STORE_APPSTORE)]
    [InlineData(StoreId.STORE_AMAZON)]
    [InlineData(StoreId.STORE_HUAWEI)]
    [InlineData(StoreId.STORE_YANDEX)]
    [InlineData(StoreId.STORE_CRAZY)]
    [InlineData(StoreId.STORE_PIX)]
    [InlineData(StoreId.STORE_DISTRIBUTION)]
    public void OtherStoresGetNoAdapters(StoreId store)
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        Assert.Empty(new AdsImplementationsSetBuilder(store).Build(null, container));
    }

    [Fact]
    public void StoreWithoutABuildStepStopsStartUp()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        var error = Assert.Throws<AppConfigException>(() => new AdsImplementationsSetBuilder(StoreId.DEFAULT).Build(null, container));
        Assert.Equal("No ad adapter set is built for the target store DEFAULT.", error.Message);
    }

    [Fact]
    public void EditorRunUsesOnlyTheCrossPromotionBackfill()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);

        var ids = new AdsImplementationsSetBuilder(StoreId.STORE_GOOGLEPLAY, isEditorRun: true).Build(null, container).Select(a => a.ImplId).ToList();

        // An empty set passes too, because Assert.All accepts an empty list; what fails is a
        // second adapter or another id.
        Assert.True(ids.Count <= 1);
        Assert.All(ids, id => Assert.Equal("BackFill", id));
    }

    [Fact]
    public void DefaultBuilderFollowsTheTargetStoreAndTheEditorFlag()
    {
        using var host = new HeadlessHost();
        using var container = BuiltContainer(host);
        var forTarget = new AdsImplementationsSetBuilder(TargetStore.StoreId).Build(null, container).Select(a => a.ImplId);

        // Both sides are compared element by element, so the parameterless builder must give the
        // same ids in the same order.
        Assert.Equal(forTarget, new AdsImplementationsSetBuilder().Build(null, container).Select(a => a.ImplId));
    }
}
