using System.Text.Json;
using System.Text.Json.Serialization;
using DressUp.Engine.Platform;
using DressUp.Sdk.Ads.Common;

namespace DressUp.Sdk;

using Engine = DressUp.Engine.Engine;

/// <summary>Where an SDK stand-in raises its callbacks.</summary>
public enum SdkCallbackThread
{
    /// <summary>On the engine's main thread, inside the frame.</summary>
    Main = 0,

    /// <summary>On the SDK's own worker thread, as the mobile SDKs do.</summary>
    Worker = 1,
}

/// <summary>Where the consent stand-in believes the player is.</summary>
public enum ConsentRegion
{
    /// <summary>A region without an advertising-consent law: consent is not required.</summary>
    Other = 0,

    /// <summary>The European Economic Area: consent is required.</summary>
    EEA = 1,

    /// <summary>The United Kingdom: consent is required.</summary>
    UK = 2,
}

/// <summary>A latency drawn uniformly between two bounds, in seconds of real (unscaled) engine time.</summary>
public sealed class SdkLatency
{
    public double Min;
    public double Max;

    public SdkLatency()
    {
    }

    public SdkLatency(double min, double max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A latency that is always <paramref name="seconds"/>.</summary>
    public static SdkLatency Fixed(double seconds) => new(seconds, seconds);

    internal double Draw(Random random) => Max <= Min ? Min : Min + (random.NextDouble() * (Max - Min));

    internal void Normalize()
    {
        Min = SdkSettings.NonNegative(Min);
        Max = SdkSettings.NonNegative(Max);
        if (Max < Min)
        {
            (Min, Max) = (Max, Min);
        }
    }

    internal SdkLatency Copy() => new(Min, Max);
}

/// <summary>How one ad network's stand-in behaves. Rates are chances between 0 and 1; times are seconds of real time.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Where the network raises its reports (load, show and, where the network does so, initialisation).</summary>
    public SdkCallbackThread CallbackThread = SdkCallbackThread.Worker;

    /// <summary>Time from the initialisation call to its report.</summary>
    public SdkLatency InitLatency = new(0.3, 1.0);

    /// <summary>Chance that initialisation fails.</summary>
    public double InitFailureRate;

    /// <summary>After a failed initialisation the SDK tries again by itself after this long; 0 never.</summary>
    public double InitRetrySeconds = 10;

    /// <summary>Time from a load request to its answer.</summary>
    public SdkLatency LoadLatency = new(0.5, 2.0);

    /// <summary>Chance that a load fails with an error.</summary>
    public double LoadFailureRate = 0.05;

    /// <summary>Chance that a load finds no ad to serve.</summary>
    public double NoFillRate = 0.1;

    /// <summary>Chance that a loaded ad fails to show.</summary>
    public double ShowFailureRate = 0.02;

    /// <summary>Time from a show request to the ad being on screen (the opened report).</summary>
    public double OpenLatency = 0.15;

    /// <summary>How long an interstitial runs before its close button appears.</summary>
    public double CloseButtonDelay = 3;

    /// <summary>Length of a rewarded ad's countdown; the reward comes at its end.</summary>
    public double RewardedDuration = 6;

    /// <summary>How long an app-open ad runs before its continue button appears.</summary>
    public double AppOpenCloseButtonDelay = 1.5;

    /// <summary>A full-screen ad closes by itself this long after its close button appeared; 0 waits for the player.</summary>
    public double AutoCloseSeconds;

    internal void Normalize()
    {
        InitLatency ??= new SdkLatency(0.3, 1.0);
        LoadLatency ??= new SdkLatency(0.5, 2.0);
        InitLatency.Normalize();
        LoadLatency.Normalize();
        InitFailureRate = SdkSettings.Rate(InitFailureRate);
        LoadFailureRate = SdkSettings.Rate(LoadFailureRate);
        NoFillRate = SdkSettings.Rate(NoFillRate);
        ShowFailureRate = SdkSettings.Rate(ShowFailureRate);
        InitRetrySeconds = SdkSettings.NonNegative(InitRetrySeconds);
        OpenLatency = SdkSettings.NonNegative(OpenLatency);
        CloseButtonDelay = SdkSettings.NonNegative(CloseButtonDelay);
        RewardedDuration = SdkSettings.NonNegative(RewardedDuration);
        AppOpenCloseButtonDelay = SdkSettings.NonNegative(AppOpenCloseButtonDelay);
        AutoCloseSeconds = SdkSettings.NonNegative(AutoCloseSeconds);
    }

    internal AdNetworkSettings Copy()
    {
        var copy = (AdNetworkSettings)MemberwiseClone();
        copy.InitLatency = InitLatency.Copy();
        copy.LoadLatency = LoadLatency.Copy();
        return copy;
    }
}

/// <summary>How the consent stand-in behaves.</summary>
public sealed class ConsentSdkSettings
{
    /// <summary>The player's region; consent is required in <see cref="ConsentRegion.EEA"/> and <see cref="ConsentRegion.UK"/>.</summary>
    public ConsentRegion Region = ConsentRegion.EEA;

    /// <summary>Where the consent SDK raises its callbacks.</summary>
    public SdkCallbackThread CallbackThread = SdkCallbackThread.Worker;

    /// <summary>Time from a consent-information update to its answer.</summary>
    public SdkLatency UpdateLatency = new(0.3, 0.8);

    /// <summary>Chance that an update fails.</summary>
    public double UpdateFailureRate;

    /// <summary>Time from a form load to its answer.</summary>
    public SdkLatency FormLoadLatency = new(0.2, 0.6);

    /// <summary>Chance that a form load fails.</summary>
    public double FormLoadFailureRate;

    /// <summary>Whether a form (for changing the choice) is offered where consent is not required.</summary>
    public bool FormAvailableOutsideRegion;

    /// <summary>File name, inside the persistent data folder, where the player's choice is kept across runs.</summary>
    public string StorageFile = "consent-sdk.json";

    internal void Normalize()
    {
        UpdateLatency ??= new SdkLatency(0.3, 0.8);
        FormLoadLatency ??= new SdkLatency(0.2, 0.6);
        UpdateLatency.Normalize();
        FormLoadLatency.Normalize();
        UpdateFailureRate = SdkSettings.Rate(UpdateFailureRate);
        FormLoadFailureRate = SdkSettings.Rate(FormLoadFailureRate);
        if (string.IsNullOrWhiteSpace(StorageFile) || StorageFile != Path.GetFileName(StorageFile))
        {
            StorageFile = "consent-sdk.json";
        }
    }

    internal ConsentSdkSettings Copy()
    {
        var copy = (ConsentSdkSettings)MemberwiseClone();
        copy.UpdateLatency = UpdateLatency.Copy();
        copy.FormLoadLatency = FormLoadLatency.Copy();
        return copy;
    }
}

/// <summary>
/// Every behaviour of the SDK stand-ins: latencies, failure and no-fill rates, callback threads, the
/// consent region. The program reads the packaged file (<see cref="ResourcePath"/>) or the file named
/// on the command line; tests build one in code and script single answers on top of it.
/// </summary>
public sealed class SdkSettings
{
    /// <summary>The packaged settings resource.</summary>
    public const string ResourcePath = "Sdk/sdk-settings";

    /// <summary>Seed of the stand-ins' chance; 0 draws a new seed every run.</summary>
    public int Seed;

    /// <summary>Sorting order of the canvas the stand-ins draw their ads and forms on.</summary>
    public int OverlaySortingOrder = 30000;

    public AdNetworkSettings AdMob = new();
    public AdNetworkSettings UnityAds = new();
    public AdNetworkSettings Kidoz = new();
    public ConsentSdkSettings Consent = new();

    // A network without a field here still has its section under its own key of the file: the reader keeps the keys it
    // has no field for, and a section is read from them the first time its network asks.
    [JsonExtensionData]
    [JsonInclude]
    internal Dictionary<string, JsonElement>? _otherKeys;
    private readonly Dictionary<string, AdNetworkSettings> _otherSections = new(StringComparer.Ordinal);
    private AdNetworkSettings? _otherSectionDefaults;

    /// <summary>
    /// Settings without chance and with short fixed latencies, the starting point of tests: every load
    /// fills after 0.5 s, nothing fails unless scripted, callbacks come on worker threads.
    /// </summary>
    public static SdkSettings Deterministic()
    {
        var settings = new SdkSettings { Seed = 1, _otherSectionDefaults = new AdNetworkSettings() };
        foreach (var network in AdNetworks.All.Select(n => n.SettingsIn(settings)).Append(settings._otherSectionDefaults))
        {
            network.InitLatency = SdkLatency.Fixed(0.2);
            network.LoadLatency = SdkLatency.Fixed(0.5);
            network.InitFailureRate = 0;
            network.LoadFailureRate = 0;
            network.NoFillRate = 0;
            network.ShowFailureRate = 0;
            network.InitRetrySeconds = 5;
        }
        settings.Consent.UpdateLatency = SdkLatency.Fixed(0.2);
        settings.Consent.FormLoadLatency = SdkLatency.Fixed(0.2);
        return settings;
    }

    /// <summary>
    /// Reads settings from a file. A missing or unreadable file (not a regular file, or over the settings cap), or
    /// text that is not valid settings, is reported as an error line and answered with the defaults: the game always
    /// starts.
    /// </summary>
    public static SdkSettings Load(string path, ILog? log = null) => TryLoad(path, log, DefaultsUsed) ?? new SdkSettings();

    /// <summary>The app setting that names a settings file to use instead of the packaged one.</summary>
    public const string FileSettingKey = "SdkSettingsFile";

    /// <summary>The settings an engine's SDKs start with: the file its app settings name, else (also when that file can't be used) the packaged settings.</summary>
    public static SdkSettings ForEngine(Engine engine)
    {
        string file = engine.Platform.Settings.Get(FileSettingKey, "").Trim();
        if (file.Length > 0)
        {
            engine.Log.Info("SdkSettings: using '" + file + "'");
            // A file named on the command line that can't be used must not leave the game on the bare defaults.
            if (TryLoad(file, engine.Log, "the packaged SDK settings are used") is { } fromFile)
            {
                return fromFile;
            }
        }
        return FromResources(engine.Platform.Resources, engine.Log);
    }

    /// <summary>Reads the packaged settings; without them the defaults.</summary>
    public static SdkSettings FromResources(IResources resources, ILog? log = null)
    {
        var read = JsonResource.Load(resources, ResourcePath, SdkJsonContext.Default.SdkSettings);
        return read.Problem == JsonReadProblem.Missing ? new SdkSettings() : Settle(read, "resource " + ResourcePath, log, DefaultsUsed) ?? new SdkSettings();
    }

    /// <summary>Parses settings text; keys that are absent keep their defaults, unknown keys are ignored.</summary>
    public static SdkSettings Parse(string json, string source = "text", ILog? log = null) =>
        Settle(JsonResource.Parse(json, SdkJsonContext.Default.SdkSettings), source, log, DefaultsUsed) ?? new SdkSettings();

    private const string DefaultsUsed = "the default SDK settings are used";

    private static SdkSettings? TryLoad(string path, ILog? log, string instead)
    {
        var read = JsonResource.LoadFile(path, SdkJsonContext.Default.SdkSettings, FileCap.Settings);
        if (read.Problem is JsonReadProblem.Missing or JsonReadProblem.Unreadable)
        {
            Report(log, $"SdkSettings: can't read '{path}' ({read.Reason}); {instead}.");
            return null;
        }
        return Settle(read, path, log, instead);
    }

    // Null, after the one error line that ends with what is used instead, when the text gave no settings.
    private static SdkSettings? Settle(JsonRead<SdkSettings> read, string source, ILog? log, string instead)
    {
        string? problem = read.Problem switch
        {
            JsonReadProblem.None => null,
            JsonReadProblem.Invalid => $"is not valid ({read.Message})",
            JsonReadProblem.Empty => "holds no settings",
            JsonReadProblem.Missing or JsonReadProblem.Unreadable => $"can't be read ({read.Reason})",
        };
        if (problem is not null || read.Value is not { } settings)
        {
            Report(log, $"SdkSettings: '{source}' {problem}; {instead}.");
            return null;
        }
        settings.Normalize();
        return settings;
    }

    /// <summary>A deep copy, so that a runtime can be handed settings that the caller goes on changing.</summary>
    public SdkSettings Copy()
    {
        var copy = new SdkSettings
        {
            Seed = Seed,
            OverlaySortingOrder = OverlaySortingOrder,
            Consent = Consent.Copy(),
            _otherKeys = _otherKeys,
            _otherSectionDefaults = _otherSectionDefaults?.Copy(),
        };
        foreach (var network in AdNetworks.SettingsFields)
        {
            network.CopySettings(this, copy);
        }

        lock (_otherSections)
        {
            foreach (var (name, section) in _otherSections)
            {
                copy._otherSections[name] = section.Copy();
            }
        }

        return copy;
    }

    /// <summary>Brings every value into its range (rates 0…1, times not negative, ordered bounds).</summary>
    public void Normalize()
    {
        foreach (var network in AdNetworks.SettingsFields)
        {
            network.NormalizeIn(this);
        }

        lock (_otherSections)
        {
            foreach (var section in _otherSections.Values)
            {
                section.Normalize();
            }
        }

        Consent ??= new ConsentSdkSettings();
        Consent.Normalize();
    }

    /// <summary>
    /// The section under <paramref name="name"/> of a network that has no field here: the file's key of that name,
    /// else the defaults (the deterministic ones in <see cref="Deterministic"/> settings). Made once, then kept.
    /// </summary>
    internal AdNetworkSettings OtherSection(string name)
    {
        lock (_otherSections)
        {
            if (!_otherSections.TryGetValue(name, out var section))
            {
                section = _otherKeys is not null && _otherKeys.TryGetValue(name, out var key) && key.ValueKind == JsonValueKind.Object
                    && JsonResource.Parse(key.GetRawText(), SdkJsonContext.Default.AdNetworkSettings).Value is { } read
                    ? read
                    : _otherSectionDefaults?.Copy() ?? new AdNetworkSettings();
                section.Normalize();
                _otherSections[name] = section;
            }

            return section;
        }
    }

    internal static double Rate(double value) => double.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);

    internal static double NonNegative(double value) => double.IsNaN(value) || value < 0 ? 0 : value;

    private static void Report(ILog? log, string message)
    {
        var target = log;
        if (target is not null)
        {
            target.Error(message);
        }
        else
        {
            Console.Error.WriteLine(message);
        }
    }
}
