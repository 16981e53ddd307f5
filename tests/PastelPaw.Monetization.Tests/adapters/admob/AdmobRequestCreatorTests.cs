/*
 * Checks how a store entry is turned into AdMob's ad requests and request configuration. Most
 * tests call the shared AdmobRequestCreator.Inst directly with a small config of their own, while
 * one runs the whole adapter and inspects the requests that reached the SDK. The rig is created
 * even where it is not passed on, because the creator's log lines arrive in the log of the running
 * host.
 */
using PastelPaw.Monetization.Adapters.Admob;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Tests.Adapters.Admob;

public class AdmobRequestCreatorTests
{
    /// <summary>
    /// Each switch adds its own extra, and with both on npa comes before the content rating. With
    /// both off the list is empty, not filled with \"off\" values.
    /// </summary>
    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "npa=1" })]
    [InlineData(false, true, new[] { "max_ad_content_rating=G" })]
    [InlineData(true, true, new[] { "npa=1", "max_ad_content_rating=G" })]
    public void TheAdRequestCarriesTheStoresPolicyExtrasInOrder(bool npa, bool ratingG, string[] expected)
    {
        using var rig = new AdapterRig();
        var config = new MobileStoreConfig { Admob_useNpa = npa, Admob_useMaxContentRatingG = ratingG };

        var request = AdmobRequestCreator.Inst.CreateAdRequest(config);

        Assert.Equal(expected, request.Extras.Select(e => e.Key + "=" + e.Value));
    }

    [Fact]
    public void EveryLoadOfTheAdapterUsesTheStoresRequest()
    {
        using var rig = new AdapterRig(store: s =>
        {
            s.Admob_useNpa = true;
            s.Admob_useMaxContentRatingG = true;
        });
        var admob = new AdmobImplementation(rig.Container);

        admob.Init(AdapterRig.GameFormats);
        Assert.True(rig.StepUntil(() => admob.IsReadyForShow(AdsType.Reward) && admob.IsReadyForShow(AdsType.Banner), 300));

        // One request each for the interstitial, the reward and the banner. The wait above does
        // not name the interstitial, but its request is counted too.
        Assert.Equal(3, rig.Inspect.AdMobRequests.Count);
        Assert.All(rig.Inspect.AdMobRequests, r => Assert.Equal(["npa=1", "max_ad_content_rating=G"], r.Extras.Select(e => e.Key + "=" + e.Value)));
    }

    /// <summary>
    /// Switching the tag off gives Unspecified, not False, so the store makes no statement at all
    /// instead of declaring the app as not directed at children.
    /// </summary>
    [Theory]
    [InlineData(true, ChildDirectedTreatment.True)]
    [InlineData(false, ChildDirectedTreatment.Unspecified)]
    public void TheChildDirectedTagIsOnlyEverSetToTrue(bool useTag, ChildDirectedTreatment expected)
    {
        using var rig = new AdapterRig();
        var config = new MobileStoreConfig { Admob_useSetTagForChildDirectedTreatmentTrue = useTag };

        var configuration = AdmobRequestCreator.Inst.CreateRequestConfiguration(config);

        Assert.Equal(expected, configuration.ChildDirected);
    }

    /// <summary>
    /// The configuration must hold its own copy of the list: \"C3\" is added to the config
    /// afterwards and may not appear in it.
    /// </summary>
    [Fact]
    public void TheTestDevicesAreCopiedAndLoggedByTypeNameAndCount()
    {
        using var rig = new AdapterRig();
        var config = new MobileStoreConfig { Admob_testDevices = ["A1", "B2"] };

        var configuration = AdmobRequestCreator.Inst.CreateRequestConfiguration(config);
        config.Admob_testDevices.Add("C3");

        Assert.Equal(["A1", "B2"], configuration.TestDeviceIds);
        // The list itself is logged, and a List prints its type name and not its items, so the ids
        // stay out of this line. The number comes from the second line.
        Assert.Contains("AdMob: mobileStoreConfig.Admob_testDevices = System.Collections.Generic.List`1[System.String]", rig.Infos);
        Assert.Contains("AdMob: mobileStoreConfig.Admob_testDevicesCnt = 2", rig.Infos);
    }

    /// <summary>
    /// The null! gets past the compiler's null check to imitate an entry without the list. The
    /// creator then gives an empty list and logs 0 instead of throwing.
    /// </summary>
    [Fact]
    public void AMissingTestDeviceListCountsAsEmpty()
    {
        using var rig = new AdapterRig();
        var config = new MobileStoreConfig { Admob_testDevices = null! };

        var configuration = AdmobRequestCreator.Inst.CreateRequestConfiguration(config);

        Assert.Empty(configuration.TestDeviceIds);
        Assert.Contains("AdMob: mobileStoreConfig.Admob_testDevicesCnt = 0", rig.Infos);
    }
}
