using System.Globalization;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using DressUp.Sdk.HostPage;

namespace PastelPaw.Monetization.HostBridge;

/// <summary>
/// The bridge between the game and a hosting web page. Requests store their callback and call a page function;
/// the page answers later through the page-side entry points (the public operations below that take no argument
/// or one text), which call the stored callbacks and raise <see cref="OnExternalCmdRecieved"/>. Stored callbacks
/// are kept after they were answered: each later answer calls them again. The page may answer late, twice or
/// never; nothing here times out or checks that an answer belongs to a request.
/// </summary>
/// <remarks>
/// Everything runs on the main thread: the page-call facility hands the page's calls over there. The page reaches
/// only the entry points of <see cref="PageEntryPoints"/>, looked up by exact name.
/// </remarks>
public class ExternalCmdsService : Behaviour, IExternalCmdsService
{
    public event Action<ExternalRecieveCmdId, string>? OnExternalCmdRecieved;

    private Action<bool>? _getAutentificationStateCallback;
    private Action<bool>? _tryToLoginCallback;
    private Action<bool>? _getRateAvailiableStateCallback;
    private Action<string>? _getCurrentLangCallback;
#pragma warning disable IDE1006 // The protocol's own name for the domain callback.
    private Action<string>? currentDomainGeted;
#pragma warning restore IDE1006

    private IHostPage _hostPage = NoHostPage.Instance;
    private IDisposable? _listening;
    private ILog? _log;

    private const string TRUE_TEXT = "true";
    private const string LOG_PREFIX = "ExternalCmdsService: ";

    /// <summary>Takes the run's page-call facility (none when the run has no hosting page) and starts listening to it.</summary>
    [Inject]
    public void Construct(ILog log, IHostPage? hostPage)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _listening?.Dispose();
        _hostPage = hostPage ?? NoHostPage.Instance;
        _listening = _hostPage.Listen(PageEntryPoints, OnPageCall);
    }

    public void Send(ExternalSendingCmdId cmdId)
    {
        string? function = Enum.GetName(cmdId);
        if (function is null)
        {
            LogWarning(LOG_PREFIX + "there is no command " + ((int)cmdId).ToString(CultureInfo.InvariantCulture) + " to send; nothing is sent");
            return;
        }
        _hostPage.Call(function);
    }

    public void GetAutentificationState(Action<bool>? result)
    {
        _getAutentificationStateCallback = result;
        Send(ExternalSendingCmdId.GetAutentificationState);
    }

    public void TryToLogin(Action<bool>? result)
    {
        _tryToLoginCallback = result;
        Send(ExternalSendingCmdId.ShowAutentification);
    }

    public void GetRateAvailiableState(Action<bool>? result)
    {
        _getRateAvailiableStateCallback = result;
        Send(ExternalSendingCmdId.GetRateAvailiableState);
    }

    public void ShowRateNativeDialog() => Send(ExternalSendingCmdId.ShowRateNative);

    public void GetCurrentLang(Action<string>? result)
    {
        _getCurrentLangCallback += result;
        Send(ExternalSendingCmdId.GetCurrentLanguage);
    }

    public void GetCurrentDomain(Action<string>? domain)
    {
        currentDomainGeted = domain;
        Send(ExternalSendingCmdId.GetCurrentDomain);
    }

    // Page-side entry points.

    /// <summary>A command by its exact name or its number; anything else is logged and dropped.</summary>
    public void Recieve(string cmdIdStr)
    {
        if (TryParseCmd(cmdIdStr, out var cmdId))
        {
            Raise(cmdId, string.Empty);
        }
        else
        {
            LogInfo(LOG_PREFIX + "Cannot parse cmd" + PageText.ForLog(cmdIdStr));
        }
    }

    /// <summary>A command from inside the game.</summary>
    public void Recieve(ExternalRecieveCmdId cmdId) => Raise(cmdId, string.Empty);

    public void SetUserAutentificatedState(string result) => _getAutentificationStateCallback?.Invoke(IsTrue(result));

    public void OnAutentificationClose(string result) => _tryToLoginCallback?.Invoke(IsTrue(result));

    public void SetRateAvailiableState(string data) => _getRateAvailiableStateCallback?.Invoke(IsTrue(data));

    public void SetCurrentLanguage(string data)
    {
        data ??= string.Empty;
        _getCurrentLangCallback?.Invoke(data);
        Raise(ExternalRecieveCmdId.SetCurrentLanguage, data);
    }

    public void SdkInited() => Raise(ExternalRecieveCmdId.Inited, "Inited");

    public void SdkIsNotInited() => Raise(ExternalRecieveCmdId.Inited, "NotInited");

    public void OnAdsInterstitialOpen() => Raise(ExternalRecieveCmdId.OnAdsInterstitialOpen, string.Empty);

    public void OnAdsInterstitialClose() => Raise(ExternalRecieveCmdId.OnAdsInterstitialClose, string.Empty);

    public void OnAdsInterstitialFailed() => Raise(ExternalRecieveCmdId.OnAdsInterstitialFailed, string.Empty);

    public void OnAdsRewardOpen() => Raise(ExternalRecieveCmdId.OnAdsRewardOpen, string.Empty);

    public void OnAdsRewardRecieved() => Raise(ExternalRecieveCmdId.OnAdsRewardRecieved, string.Empty);

    public void OnAdsRewardClose() => Raise(ExternalRecieveCmdId.OnAdsRewardClose, string.Empty);

    public void OnAdsRewardFailed(string data) => Raise(ExternalRecieveCmdId.OnAdsRewardFailed, data ?? string.Empty);

    public void RateAvailiable() => _getRateAvailiableStateCallback?.Invoke(true);

    public void RateUnavailiable() => _getRateAvailiableStateCallback?.Invoke(false);

    public void UserUnlogined() => _getAutentificationStateCallback?.Invoke(false);

    public void UserLogined() => _getAutentificationStateCallback?.Invoke(true);

    public void SetDomain(string data)
    {
        data ??= string.Empty;
        currentDomainGeted?.Invoke(data);
        Raise(ExternalRecieveCmdId.SetDomain, data);
    }

    /// <summary>The operations the page may call, by exact name; the page reaches nothing else of the game.</summary>
    public static readonly IReadOnlyList<PageEntryPoint> PageEntryPoints;

    private static readonly Dictionary<string, Entry> EntriesByName;

    static ExternalCmdsService()
    {
        var entries = Entries();
        PageEntryPoints = entries.Select(e => e.Point).ToArray();
        EntriesByName = entries.ToDictionary(e => e.Point.Name, StringComparer.Ordinal);
    }

    private readonly record struct Entry(PageEntryPoint Point, Action<ExternalCmdsService, string> Run);

    private static Entry Text(string name, Action<ExternalCmdsService, string> run) => new(new PageEntryPoint(name, true), run);

    private static Entry Plain(string name, Action<ExternalCmdsService> run) => new(new PageEntryPoint(name, false), (s, _) => run(s));

    private static Entry[] Entries() =>
    [
        Text(nameof(Recieve), static (s, a) => s.Recieve(a)),
        Text(nameof(SetUserAutentificatedState), static (s, a) => s.SetUserAutentificatedState(a)),
        Text(nameof(OnAutentificationClose), static (s, a) => s.OnAutentificationClose(a)),
        Text(nameof(SetRateAvailiableState), static (s, a) => s.SetRateAvailiableState(a)),
        Text(nameof(SetCurrentLanguage), static (s, a) => s.SetCurrentLanguage(a)),
        Plain(nameof(SdkInited), static s => s.SdkInited()),
        Plain(nameof(SdkIsNotInited), static s => s.SdkIsNotInited()),
        Plain(nameof(OnAdsInterstitialOpen), static s => s.OnAdsInterstitialOpen()),
        Plain(nameof(OnAdsInterstitialClose), static s => s.OnAdsInterstitialClose()),
        Plain(nameof(OnAdsInterstitialFailed), static s => s.OnAdsInterstitialFailed()),
        Plain(nameof(OnAdsRewardOpen), static s => s.OnAdsRewardOpen()),
        Plain(nameof(OnAdsRewardRecieved), static s => s.OnAdsRewardRecieved()),
        Plain(nameof(OnAdsRewardClose), static s => s.OnAdsRewardClose()),
        Text(nameof(OnAdsRewardFailed), static (s, a) => s.OnAdsRewardFailed(a)),
        Plain(nameof(RateAvailiable), static s => s.RateAvailiable()),
        Plain(nameof(RateUnavailiable), static s => s.RateUnavailiable()),
        Plain(nameof(UserUnlogined), static s => s.UserUnlogined()),
        Plain(nameof(UserLogined), static s => s.UserLogined()),
        Text(nameof(SetDomain), static (s, a) => s.SetDomain(a)),
    ];

    /// <summary>One call from the page, on the main thread.</summary>
    internal void OnPageCall(PageCall call)
    {
        if (!EntriesByName.TryGetValue(call.EntryPoint ?? string.Empty, out var entry))
        {
            LogWarning(LOG_PREFIX + "the page called '" + PageText.ForLog(call.EntryPoint) + "', which the game does not have; the call is dropped");
            return;
        }
        if (entry.Point.TakesText != call.Argument is not null)
        {
            LogWarning(LOG_PREFIX + "the page called " + entry.Point.Name + (entry.Point.TakesText
                ? " without the text it takes; the call is dropped"
                : " with a text it does not take; the call is dropped"));
            return;
        }
        entry.Run(this, call.Argument ?? string.Empty);
    }

    /// <summary>An <see cref="ExternalRecieveCmdId"/> from its exact name or its decimal number; only defined commands.</summary>
    internal static bool TryParseCmd(string? text, out ExternalRecieveCmdId cmdId)
    {
        cmdId = ExternalRecieveCmdId.None;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        foreach (var value in Enum.GetValues<ExternalRecieveCmdId>())
        {
            if (string.Equals(Enum.GetName(value), text, StringComparison.Ordinal))
            {
                cmdId = value;
                return true;
            }
        }
        // Digits only: no sign, no spaces, no "1,2" lists that would combine two commands into a third.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            && Enum.IsDefined((ExternalRecieveCmdId)number))
        {
            cmdId = (ExternalRecieveCmdId)number;
            return true;
        }
        return false;
    }

    private static bool IsTrue(string? text) => string.Equals(text, TRUE_TEXT, StringComparison.Ordinal);

    private void Raise(ExternalRecieveCmdId cmdId, string data) => OnExternalCmdRecieved?.Invoke(cmdId, data);

    protected override void OnDestroy()
    {
        _listening?.Dispose();
        _listening = null;
        _hostPage = NoHostPage.Instance;
    }

    private void LogInfo(string message) => LogOrNull()?.Info(message);

    private void LogWarning(string message) => LogOrNull()?.Warning(message);

    // A bridge that was never injected still writes its lines to the log of the engine it lives in.
    private ILog? LogOrNull() => _log ?? SceneObject?.Engine?.Log;
}
