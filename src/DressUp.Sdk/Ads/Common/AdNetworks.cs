using DressUp.Sdk.Ads.Google;
using DressUp.Sdk.Ads.Kidoz;
using DressUp.Sdk.Ads.UnityAds;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// One ad network of the stand-ins, everything the runtime knows of it: the name it shows and logs, its section of
/// the <see cref="SdkSettings"/>, its scripted controller, its serving core and its state. The module is the
/// network's identity: settings copying, scripts, inspection and tests go through it instead of naming each network,
/// and a runtime serves the modules it is given (<see cref="SdkRuntime.Attach(DressUp.Engine.Engine, SdkSettings, IEnumerable{AdNetworkModule})"/>).
/// A network derives from <see cref="AdNetworkModule{TState}"/>.
/// </summary>
public abstract class AdNetworkModule
{
    private protected AdNetworkModule(string displayName, string settingsSection)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(displayName);
        ArgumentException.ThrowIfNullOrWhiteSpace(settingsSection);
        DisplayName = displayName;
        SettingsSection = settingsSection;
    }

    /// <summary>The name on the stand-in's ads ("AdMob · Test Ad") and at the start of its log lines.</summary>
    public string DisplayName { get; }

    /// <summary>The network's key in the settings file.</summary>
    public string SettingsSection { get; }

    /// <summary>The network's section of <paramref name="settings"/>.</summary>
    public AdNetworkSettings SettingsIn(SdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return FieldOf(settings) ?? settings.OtherSection(SettingsSection);
    }

    /// <summary>The network's scripted controller among <paramref name="scripts"/>.</summary>
    public NetworkScript ScriptIn(SdkScripts scripts)
    {
        ArgumentNullException.ThrowIfNull(scripts);
        return scripts.For(this);
    }

    /// <summary>The network's serving core in <paramref name="runtime"/>.</summary>
    public AdNetworkCore CoreIn(SdkRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Core(this);
    }

    /// <summary>A section the network keeps as a field of <see cref="SdkSettings"/>, so that it has a key of the file; null when it has none.</summary>
    private protected virtual AdNetworkSettings? FieldOf(SdkSettings settings) => null;

    /// <summary>The network's state in a new runtime, made once the cores of every network exist.</summary>
    internal abstract object NewState(SdkRuntime runtime, AdNetworkCore core);

    public override string ToString() => DisplayName;
}

/// <summary>A network of the stand-ins whose state in each runtime is a <typeparamref name="TState"/>.</summary>
/// <typeparam name="TState">What the network's SDK facade talks to; one per runtime.</typeparam>
public abstract class AdNetworkModule<TState> : AdNetworkModule
    where TState : class
{
    /// <param name="displayName">The name on the test ads and in the log lines.</param>
    /// <param name="settingsSection">The network's key in the settings file.</param>
    protected AdNetworkModule(string displayName, string settingsSection)
        : base(displayName, settingsSection)
    {
    }

    /// <summary>This network's state in <paramref name="runtime"/>.</summary>
    public TState StateIn(SdkRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return (TState)runtime.StateOf(this);
    }

    /// <summary>Makes the network's state for <paramref name="runtime"/>; its serving is <paramref name="core"/>.</summary>
    protected abstract TState CreateState(SdkRuntime runtime, AdNetworkCore core);

    internal sealed override object NewState(SdkRuntime runtime, AdNetworkCore core) => CreateState(runtime, core);
}

/// <summary>A section of <see cref="SdkSettings"/> that is a field (and so a key of the file).</summary>
internal interface ISettingsField
{
    /// <summary>A missing section (the file's <c>null</c>) becomes the defaults, then every value is brought into range.</summary>
    void NormalizeIn(SdkSettings settings);

    /// <summary>Puts a deep copy of the section of <paramref name="from"/> into <paramref name="to"/>.</summary>
    void CopySettings(SdkSettings from, SdkSettings to);
}

/// <summary>A network of this assembly, whose section is a field of <see cref="SdkSettings"/> of the section's name.</summary>
internal sealed class BuiltInNetwork<TState>(
    string displayName,
    string settingsSection,
    Func<SdkSettings, AdNetworkSettings?> getSettings,
    Action<SdkSettings, AdNetworkSettings> setSettings,
    Func<SdkRuntime, TState> state)
    : AdNetworkModule<TState>(displayName, settingsSection), ISettingsField
    where TState : class
{
    private protected override AdNetworkSettings? FieldOf(SdkSettings settings) => getSettings(settings);

    public void NormalizeIn(SdkSettings settings)
    {
        var section = getSettings(settings) ?? new AdNetworkSettings();
        section.Normalize();
        setSettings(settings, section);
    }

    public void CopySettings(SdkSettings from, SdkSettings to) => setSettings(to, SettingsIn(from).Copy());

    protected override TState CreateState(SdkRuntime runtime, AdNetworkCore core) => state(runtime);
}

/// <summary>The ad networks that have a stand-in in this assembly, and the checks of any list of networks.</summary>
public static class AdNetworks
{
    internal static BuiltInNetwork<GoogleAdsState> AdMobModule { get; } = new(
        "AdMob", nameof(SdkSettings.AdMob), s => s.AdMob, (s, v) => s.AdMob = v, r => new GoogleAdsState(r));

    internal static BuiltInNetwork<UnityAdsState> UnityAdsModule { get; } = new(
        "Unity Ads", nameof(SdkSettings.UnityAds), s => s.UnityAds, (s, v) => s.UnityAds = v, r => new UnityAdsState(r));

    internal static BuiltInNetwork<KidozState> KidozModule { get; } = new(
        "Kidoz", nameof(SdkSettings.Kidoz), s => s.Kidoz, (s, v) => s.Kidoz = v, r => new KidozState(r));

    public static AdNetworkModule AdMob => AdMobModule;

    public static AdNetworkModule UnityAds => UnityAdsModule;

    public static AdNetworkModule Kidoz => KidozModule;

    /// <summary>The sections of <see cref="All"/>, the fields of <see cref="SdkSettings"/>.</summary>
    internal static IReadOnlyList<ISettingsField> SettingsFields { get; } = [AdMobModule, UnityAdsModule, KidozModule];

    /// <summary>The networks every runtime serves unless it is given others, in the order their states are made.</summary>
    public static IReadOnlyList<AdNetworkModule> All { get; } = [AdMobModule, UnityAdsModule, KidozModule];

    /// <summary>
    /// <paramref name="networks"/> as a list a runtime can serve: each network once, with a name and a settings
    /// section of its own (two networks on one section would share their chances and latencies).
    /// </summary>
    /// <exception cref="ArgumentException">A network is missing, doubled or shares its name or section.</exception>
    public static IReadOnlyList<AdNetworkModule> Checked(IEnumerable<AdNetworkModule> networks)
    {
        ArgumentNullException.ThrowIfNull(networks);
        var list = networks.ToArray();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var network in list)
        {
            if (network is null)
            {
                throw new ArgumentException("A list of ad networks holds null.", nameof(networks));
            }

            if (!names.Add(network.DisplayName) || !sections.Add(network.SettingsSection))
            {
                throw new ArgumentException("The ad network " + network.DisplayName + " is listed twice or shares its name or settings section.", nameof(networks));
            }
        }

        return list;
    }
}
