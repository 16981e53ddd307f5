using System.Collections.ObjectModel;

namespace DressUp.Sdk.Ads.Google;

/// <summary>Whether ad requests are to be treated as directed at children.</summary>
public enum ChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}

/// <summary>The global request configuration: child-directed treatment and test devices.</summary>
public sealed class GoogleRequestConfiguration
{
    private GoogleRequestConfiguration(ChildDirectedTreatment childDirected, IReadOnlyList<string> testDeviceIds)
    {
        ChildDirected = childDirected;
        TestDeviceIds = testDeviceIds;
    }

    public ChildDirectedTreatment ChildDirected { get; }

    public IReadOnlyList<string> TestDeviceIds { get; }

    /// <summary>Builds a <see cref="GoogleRequestConfiguration"/>; unset values stay unspecified.</summary>
    public sealed class Builder
    {
        private ChildDirectedTreatment _childDirected = ChildDirectedTreatment.Unspecified;
        private List<string> _testDeviceIds = [];

        public Builder SetChildDirectedTreatment(ChildDirectedTreatment value)
        {
            _childDirected = value;
            return this;
        }

        public Builder SetTestDeviceIds(List<string> ids)
        {
            _testDeviceIds = ids is null ? [] : [.. ids];
            return this;
        }

        public GoogleRequestConfiguration Build() => new(_childDirected, new ReadOnlyCollection<string>([.. _testDeviceIds]));
    }
}

/// <summary>One ad request: its extras (string keys and values), in the order they were added.</summary>
public sealed class GoogleAdRequest
{
    private GoogleAdRequest(IReadOnlyList<KeyValuePair<string, string>> extras) => Extras = extras;

    public IReadOnlyList<KeyValuePair<string, string>> Extras { get; }

    /// <summary>The value of an extra, or null.</summary>
    public string? GetExtra(string key)
    {
        foreach (var pair in Extras)
        {
            if (pair.Key == key)
            {
                return pair.Value;
            }
        }
        return null;
    }

    /// <summary>Builds a <see cref="GoogleAdRequest"/>.</summary>
    public sealed class Builder
    {
        private readonly List<KeyValuePair<string, string>> _extras = [];

        public Builder AddExtra(string key, string value)
        {
            ArgumentNullException.ThrowIfNull(key);
            _extras.RemoveAll(p => p.Key == key);
            _extras.Add(new KeyValuePair<string, string>(key, value ?? ""));
            return this;
        }

        public GoogleAdRequest Build() => new(_extras.ToArray());
    }
}

/// <summary>An error reported by the SDK: a code, a domain and a message.</summary>
public class GoogleAdError
{
    public GoogleAdError(int code, string message, string domain = "com.google.android.gms.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }

    public string Message { get; }

    public string Domain { get; }

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>An error of a load request.</summary>
public sealed class GoogleLoadError : GoogleAdError
{
    public const int InternalError = 0;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    public GoogleLoadError(int code, string message)
        : base(code, message)
    {
    }
}

/// <summary>What the initialisation reports: whether the SDK is ready and a description per mediation adapter.</summary>
public sealed class GoogleInitStatus
{
    internal GoogleInitStatus(bool isReady, string description)
    {
        IsReady = isReady;
        Description = description;
    }

    public bool IsReady { get; }

    public string Description { get; }
}

/// <summary>The reward of a rewarded ad.</summary>
public sealed record GoogleReward(string Type, double Amount);

/// <summary>The value an ad earned (paid event).</summary>
public sealed record GoogleAdValue(long ValueMicros, string CurrencyCode);

/// <summary>
/// The Google Mobile Ads SDK stand-in: the global request configuration, initialisation and the ad
/// inspector. The ad kinds are <see cref="GoogleInterstitialAd"/>, <see cref="GoogleRewardedAd"/>,
/// <see cref="GoogleRewardedInterstitialAd"/>, <see cref="GoogleAppOpenAd"/> and <see cref="GoogleBannerView"/>.
/// </summary>
public static class GoogleMobileAds
{
    /// <summary>Sets the configuration every later request follows; call it before <see cref="Initialize"/>.</summary>
    public static void SetRequestConfiguration(GoogleRequestConfiguration? configuration) =>
        SdkRuntime.Current.Google.RequestConfiguration = configuration;

    /// <summary>
    /// Starts the SDK. <paramref name="onComplete"/> is raised once, when initialisation is over, on the SDK's
    /// callback thread; a failed start still completes, with a status that says so.
    /// </summary>
    public static void Initialize(Action<GoogleInitStatus>? onComplete) => SdkRuntime.Current.Google.Initialize(onComplete);

    /// <summary>Opens the ad inspector; <paramref name="onClosed"/> receives an error or null when it closes.</summary>
    public static void OpenAdInspector(Action<GoogleAdError?>? onClosed) => SdkRuntime.Current.Google.OpenAdInspector(onClosed);
}
