/*
 * Checks how the cross-promo config chooses which game ids may be promoted for a store and how one
 * id is drawn from them. GetPromosList looks up the store's own list and falls back to the DEFAULT
 * one, while BackFillAppId draws from the list of the target store on each read. The tests that
 * expect an actual draw create a HeadlessHost first; those that expect null do without one.
 */
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.CrossPromo;
using System.Text.Json;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoConfigTests
{
    [Fact]
    public void AStoreWithoutAListOfItsOwnUsesTheDefaultList()
    {
        var config = new CrossPromoConfig
        {
            AvailableCrossPromos = new Dictionary<StoreId, List<string>>
            {
                [StoreId.DEFAULT] = ["a", "b"],
                [StoreId.STORE_AMAZON] = ["z"],
            },
        };

        Assert.Equal(["a", "b"], config.GetPromosList(StoreId.STORE_GOOGLEPLAY));
        Assert.Equal(["z"], config.GetPromosList(StoreId.STORE_AMAZON));
        // Called without a store, the method gives the default list.
        Assert.Equal(["a", "b"], config.GetPromosList());
    }

    [Fact]
    public void TheTargetStoresOwnListWinsOverTheDefaultList()
    {
        using var host = new HeadlessHost();
        var config = new CrossPromoConfig
        {
            AvailableCrossPromos = new Dictionary<StoreId, List<string>>
            {
                [StoreId.DEFAULT] = ["a"],
                [StoreId.STORE_GOOGLEPLAY] = ["g"],
            },
        };

        // Reading ten times guards against the default entry being mixed in: a draw from both
        // lists would probably return "a" at least once.
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal("g", config.BackFillAppId);
        }
    }

    [Fact]
    public void EveryReadPicksAnEntryOfTheList()
    {
        using var host = new HeadlessHost();
        var config = JsonSerializer.Deserialize("{ \"AvailableCrossPromos\": { \"DEFAULT\": [\"a\", \"b\", \"c\"] } }", MonetizationJsonContext.Default.CrossPromoConfig)!;
        var seen = new HashSet<string>();

        // With three equally likely ids, 200 reads miss a given one with a chance of (2/3)^200, so
        // the test is stable despite the random draw.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(config.BackFillAppId!);
        }

        Assert.Equal(["a", "b", "c"], seen.Order());
    }

    [Fact]
    public void NoListForTheStoreAndNoDefaultGivesNone()
    {
        Assert.Null(new CrossPromoConfig().BackFillAppId);
        // A list for some other store does not count as a default, so the result is null and not
        // "h".
        var config = new CrossPromoConfig { AvailableCrossPromos = new() { [StoreId.STORE_HUAWEI] = ["h"] } };
        Assert.Null(config.GetPromosList(StoreId.STORE_GOOGLEPLAY));
        Assert.Null(config.BackFillAppId);
    }

    [Fact]
    public void DebugExampleDataListsOneExampleUnderTheStoreAndDefault()
    {
        var config = new CrossPromoConfig { AvailableCrossPromos = new() { [StoreId.STORE_HUAWEI] = ["h"] } };

        config.DebugFillExampleData();

        // The Huawei entry present before the call is gone, so the example data replaces the table
        // instead of adding to it.
        Assert.Equal([StoreId.DEFAULT, StoreId.STORE_GOOGLEPLAY], config.AvailableCrossPromos!.Keys.Order());
        Assert.Single(config.GetPromosList(StoreId.DEFAULT)!);
        Assert.Equal(config.GetPromosList(StoreId.DEFAULT), config.GetPromosList(StoreId.STORE_GOOGLEPLAY));
    }
}
