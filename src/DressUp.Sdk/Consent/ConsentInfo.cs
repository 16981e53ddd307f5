using DressUp.Sdk.Ads;

namespace DressUp.Sdk.Consent;

/// <summary>The player's advertising-consent status as the consent SDK knows it.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>Which region a debug run pretends to be in.</summary>
public enum DebugGeography
{
    /// <summary>The real region (on the desktop: the settings' region).</summary>
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}

/// <summary>An error of the consent SDK: a code and a message.</summary>
public sealed class ConsentFormError
{
    public const int InternalError = 1;
    public const int InternetError = 2;
    public const int InvalidOperation = 3;
    public const int TimeOut = 4;

    public ConsentFormError(int errorCode, string message)
    {
        ErrorCode = errorCode;
        Message = message;
    }

    public int ErrorCode { get; }

    public string Message { get; }

    public override string ToString() => ErrorCode + " - " + Message;
}

/// <summary>Debug settings of a consent request.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; } = DebugGeography.Disabled;

    public List<string> TestDeviceHashedIds { get; set; } = [];
}

/// <summary>The parameters of a consent-information update.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>Whether the user is under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}

/// <summary>
/// The consent SDK stand-in's consent information: updating it from the "server", the status, whether a
/// form is available, and a reset of the stored choice. The player's choice is kept across runs in a
/// file in the persistent data folder. Callbacks come on the SDK's callback thread.
/// </summary>
public static class ConsentInformation
{
    /// <summary>The status now: the stored choice's status until the first update of the run refines it.</summary>
    public static ConsentStatus ConsentStatus => SdkRuntime.Current.Consent.Status;

    /// <summary>Asks for fresh consent information; <paramref name="onComplete"/> receives null or the error.</summary>
    public static void Update(ConsentRequestParameters? parameters, Action<ConsentFormError?>? onComplete) =>
        SdkRuntime.Current.Consent.Update(parameters, onComplete);

    /// <summary>True when a consent form can be loaded.</summary>
    public static bool IsConsentFormAvailable() => SdkRuntime.Current.Consent.IsFormAvailable;

    /// <summary>What the stored choice of <paramref name="engine"/>'s run allows, for the grown-ups' screens.</summary>
    public static AdsPersonalization PersonalizationOf(DressUp.Engine.Engine engine)
    {
        var consent = SdkRuntime.For(engine).Consent;
        if (consent.Status == ConsentStatus.NotRequired)
        {
            return AdsPersonalization.NotRequired;
        }

        if (consent.Stored is null)
        {
            return AdsPersonalization.NotAnswered;
        }

        return consent.CanPersonalize ? AdsPersonalization.Personalized : AdsPersonalization.NotPersonalized;
    }

    /// <summary>Forgets the stored choice; the status becomes <see cref="ConsentStatus.Unknown"/>.</summary>
    public static void Reset() => SdkRuntime.Current.Consent.Reset();
}

/// <summary>What the stored consent allows the ads to be, in the words a privacy page uses.</summary>
public enum AdsPersonalization
{
    /// <summary>Nobody has answered the form yet: ads stay non-personalised.</summary>
    NotAnswered = 0,
    Personalized = 1,
    NotPersonalized = 2,
    /// <summary>No consent law applies where the player is.</summary>
    NotRequired = 3,
}

/// <summary>A consent form: loaded once, shown once.</summary>
public sealed class ConsentForm
{
    private readonly ConsentSdkState _owner;
    private bool _shown;

    internal ConsentForm(ConsentSdkState owner) => _owner = owner;

    /// <summary>Loads a form; <paramref name="onLoad"/> receives the form or an error.</summary>
    public static void Load(Action<ConsentForm?, ConsentFormError?>? onLoad) => SdkRuntime.Current.Consent.LoadForm(onLoad);

    /// <summary>Shows the form; <paramref name="onDismissed"/> is raised when it is dismissed, with null or an error.</summary>
    public void Show(Action<ConsentFormError?>? onDismissed)
    {
        bool again = _shown;
        _shown = true;
        _owner.ShowForm(this, again, onDismissed);
    }
}
