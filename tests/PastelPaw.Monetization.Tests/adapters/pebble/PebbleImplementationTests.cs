/*
 * Checks that a network whose settings have no fields of their own in MobileStoreConfig can still
 * be configured from the store entry. The first test reads the parsed entry directly; the second
 * passes it to a rig and follows the app id through the adapter into the SDK.
 */
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Adapters.Pebble;

public class PebbleImplementationTests
{
    /// <summary>
    /// The delays 2 and 30 differ from the fallbacks 1 and 15, so a key that was not read would
    /// show.
    /// </summary>
    private const string Entry = """
        {"AppId": "X", "MobileStoreConfigs": {"STORE_GOOGLEPLAY": {
            "Kidoz_publisherId": "15327",
            "Pebble_appId": "pebble-7", "Pebble_waitLoadAfterNormalSeconds": 2, "Pebble_waitLoadAfterErrorSeconds": 30
        }}}
        """;

    [Fact]
    public void ANetworkWithoutFieldsReadsItsKeysOfTheStoreEntry()
    {
        var store = AppConfigProvider.Parse(Entry, out string? error)!.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];

        Assert.Null(error);
        Assert.Equal("pebble-7", store.OtherKey("Pebble_appId"));
        Assert.Equal(new AdUnitDelays(2, 30, AdUnitDelays.LATE_REWARD_WAIT), PebbleModule.Instance.Delays(store));
        // A key with a field stays the field's; an absent key falls back.
        Assert.Equal("15327", store.Kidoz_publisherId);
        Assert.Null(store.OtherKey("Kidoz_publisherId"));
        Assert.Equal(15, new MobileStoreConfig().OtherKey("Pebble_waitLoadAfterErrorSeconds", 15));
    }

    [Fact]
    public void TheAdapterStartsItsSdkWithTheAppIdOfTheEntry()
    {
        var parsed = AppConfigProvider.Parse(Entry, out _)!.MobileStoreConfigs![StoreId.STORE_GOOGLEPLAY];
        // Registering the network gives PebbleSdk.Current a state to find in this rig's runtime.
        using var rig = new AdapterRig(moreNetworks: [PebbleNetwork.Instance], storeEntry: parsed);
        var adapter = new PebbleImplementation(rig.Container);

        adapter.Init(AdapterRig.GameFormats);

        // Readiness needs both the initialisation and the first load to have succeeded.
        Assert.True(rig.StepUntil(() => adapter.IsReadyForShow(AdsType.Interstitial), 600));
        Assert.Equal("pebble-7", rig.Inspect.StateOf(PebbleNetwork.Instance).AppId);
        Assert.Contains("Pebble initialization complete.", rig.Infos);
        Assert.Empty(rig.LinesOffMainThread("Pebble"));
    }
}
