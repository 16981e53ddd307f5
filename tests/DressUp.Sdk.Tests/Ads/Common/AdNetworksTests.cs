/*
 * Checks that the list of ad network descriptors agrees with the enumeration, the settings and the
 * scripts. Each descriptor is a way to reach one network's section of a settings or scripts
 * object, so the tests compare what it returns with the same object found by another route. Most
 * loop over the whole list, which brings a newly added network under test as well.
 */
namespace DressUp.Sdk.Tests.Ads.Common;

public class AdNetworksTests
{
    [Fact]
    public void EveryNetworkHasOneDescriptorInTheOrderOfTheEnumeration()
    {
        Assert.Equal(Enum.GetValues<SdkNetwork>(), AdNetworks.All.Select(n => n.Network));
        foreach (var network in Enum.GetValues<SdkNetwork>())
        {
            // The enumeration value serves as the index into the list, so the values must run from
            // 0 without gaps.
            Assert.Same(AdNetworks.All[(int)network], AdNetworks.Of(network));
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => AdNetworks.Of((SdkNetwork)99));
    }

    [Theory]
    [InlineData(SdkNetwork.AdMob, "AdMob", "AdMob")]
    [InlineData(SdkNetwork.UnityAds, "Unity Ads", "UnityAds")]
    [InlineData(SdkNetwork.Kidoz, "Kidoz", "Kidoz")]
    public void ADescriptorNamesTheNetworkAndReachesItsSettingsAndScript(SdkNetwork network, string displayName, string section)
    {
        var d = AdNetworks.Of(network);
        var settings = new SdkSettings();
        var scripts = new SdkScripts();

        // The display name may differ from the section name, as "Unity Ads" and "UnityAds" do.
        Assert.Equal((displayName, section), (d.DisplayName, d.SettingsSection));
        // The section is the field of that name, which is also the key of the settings file.
        Assert.Same(typeof(SdkSettings).GetField(section)!.GetValue(settings), d.SettingsIn(settings));
        Assert.Same(typeof(SdkScripts).GetProperty(section)!.GetValue(scripts), d.ScriptIn(scripts));
        Assert.Same(d.ScriptIn(scripts), scripts.For(network));
    }

    [Fact]
    public void CopyingTheSettingsCopiesEveryNetworksSectionDeeply()
    {
        var original = SdkSettings.Deterministic();
        foreach (var d in AdNetworks.All)
        {
            // A different number per network (1 for the first, 2 for the second) exposes a copy
            // that mixes sections up.
            d.SettingsIn(original).LoadLatency = SdkLatency.Fixed((int)d.Network + 1);
        }

        var copy = original.Copy();

        foreach (var d in AdNetworks.All)
        {
            Assert.NotSame(d.SettingsIn(original), d.SettingsIn(copy));
            // The latency is an object inside the section, so a shallow copy would still share it.
            Assert.NotSame(d.SettingsIn(original).LoadLatency, d.SettingsIn(copy).LoadLatency);
            Assert.Equal((int)d.Network + 1, d.SettingsIn(copy).LoadLatency.Min);
        }
    }

    [Fact]
    public void ASectionTheFileSetsToNullBecomesTheDefaults()
    {
        var settings = SdkSettings.Parse("""{ "AdMob": null, "UnityAds": null, "Kidoz": null }""");
        foreach (var d in AdNetworks.All)
        {
            Assert.Equal(new AdNetworkSettings().NoFillRate, d.SettingsIn(settings).NoFillRate);
        }
    }

    [Fact]
    public void InspectionAndTheCoresGoThroughTheList()
    {
        using var t = new SdkTestHost();
        foreach (var d in AdNetworks.All)
        {
            Assert.False(t.Inspect.IsInitialized(d.Network));
        }

        t.Runtime.Script.AllCallbacksOnWorkerThread(false);
        foreach (var d in AdNetworks.All)
        {
            Assert.Equal(SdkCallbackThread.Main, d.ScriptIn(t.Script).CallbackThread);
        }
    }
}
