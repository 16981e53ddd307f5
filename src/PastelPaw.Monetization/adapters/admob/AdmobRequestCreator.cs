using System.Globalization;
using DressUp.Engine;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk.Ads.Google;

namespace PastelPaw.Monetization.Adapters.Admob;

/// <summary>Builds the two SDK objects that carry the store's ad policy: the global request configuration and every ad request.</summary>
public sealed class AdmobRequestCreator
{
    private AdmobRequestCreator()
    {
    }

    /// <summary>The one instance of the process: it holds no state, so every engine may share it.</summary>
    public static AdmobRequestCreator Inst { get; } = new();

    /// <summary>Child-directed treatment (only ever set to true, never to false) and the test devices.</summary>
    public GoogleRequestConfiguration CreateRequestConfiguration(MobileStoreConfig mobileStoreConfig)
    {
        var builder = new GoogleRequestConfiguration.Builder();
        if (mobileStoreConfig.Admob_useSetTagForChildDirectedTreatmentTrue)
        {
            builder.SetChildDirectedTreatment(ChildDirectedTreatment.True);
        }

        var testDevices = mobileStoreConfig.Admob_testDevices;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdMob: mobileStoreConfig.Admob_testDevices = {0}", testDevices));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AdMob: mobileStoreConfig.Admob_testDevicesCnt = {0}", testDevices?.Count ?? 0));
        builder.SetTestDeviceIds(testDevices is null ? [] : [.. testDevices]);
        return builder.Build();
    }

    /// <summary>The request of every load: "npa" = "1" for non-personalised ads, then "max_ad_content_rating" = "G".</summary>
    public GoogleAdRequest CreateAdRequest(MobileStoreConfig mobileStoreConfig)
    {
        var builder = new GoogleAdRequest.Builder();
        if (mobileStoreConfig.Admob_useNpa)
        {
            builder.AddExtra("npa", "1");
        }

        if (mobileStoreConfig.Admob_useMaxContentRatingG)
        {
            builder.AddExtra("max_ad_content_rating", "G");
        }

        return builder.Build();
    }
}
