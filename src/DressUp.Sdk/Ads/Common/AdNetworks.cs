namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// One ad network of the stand-ins: its enumeration value, the name it shows and logs, its section of the
/// <see cref="SdkSettings"/>, its scripted controller and its serving core. Settings copying, inspection and tests
/// go through these instead of naming each network.
/// </summary>
public sealed class AdNetworkDescriptor(
    SdkNetwork network,
    string displayName,
    string settingsSection,
    Func<SdkSettings, AdNetworkSettings?> getSettings,
    Action<SdkSettings, AdNetworkSettings> setSettings,
    Func<SdkScripts, NetworkScript> script)
{
    public SdkNetwork Network { get; } = network;

    /// <summary>The name on the stand-in's ads ("AdMob · Test Ad") and at the start of its log lines.</summary>
    public string DisplayName { get; } = displayName;

    /// <summary>The network's section of the settings file, and the <see cref="SdkSettings"/> field of that name.</summary>
    public string SettingsSection { get; } = settingsSection;

    /// <summary>The network's section of <paramref name="settings"/>.</summary>
    public AdNetworkSettings SettingsIn(SdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return getSettings(settings) ?? throw new InvalidOperationException("The SDK settings have no " + SettingsSection + " section.");
    }

    /// <summary>The network's scripted controller among <paramref name="scripts"/>.</summary>
    public NetworkScript ScriptIn(SdkScripts scripts)
    {
        ArgumentNullException.ThrowIfNull(scripts);
        return script(scripts);
    }

    /// <summary>The network's serving core in <paramref name="runtime"/>.</summary>
    internal AdNetworkCore CoreIn(SdkRuntime runtime) => runtime.Core(Network);

    /// <summary>A missing section (the file's <c>null</c>) becomes the defaults, then every value is brought into range.</summary>
    internal void NormalizeIn(SdkSettings settings)
    {
        var section = getSettings(settings) ?? new AdNetworkSettings();
        section.Normalize();
        setSettings(settings, section);
    }

    /// <summary>Puts a deep copy of the network's section of <paramref name="from"/> into <paramref name="to"/>.</summary>
    internal void CopySettings(SdkSettings from, SdkSettings to) => setSettings(to, SettingsIn(from).Copy());

    public override string ToString() => DisplayName;
}

/// <summary>Every ad network that has a stand-in, in the order of <see cref="SdkNetwork"/>.</summary>
public static class AdNetworks
{
    public static AdNetworkDescriptor AdMob { get; } = new(
        SdkNetwork.AdMob, "AdMob", nameof(SdkSettings.AdMob), s => s.AdMob, (s, v) => s.AdMob = v, s => s.AdMob);

    public static AdNetworkDescriptor UnityAds { get; } = new(
        SdkNetwork.UnityAds, "Unity Ads", nameof(SdkSettings.UnityAds), s => s.UnityAds, (s, v) => s.UnityAds = v, s => s.UnityAds);

    public static AdNetworkDescriptor Kidoz { get; } = new(
        SdkNetwork.Kidoz, "Kidoz", nameof(SdkSettings.Kidoz), s => s.Kidoz, (s, v) => s.Kidoz = v, s => s.Kidoz);

    /// <summary>The networks, index = <see cref="SdkNetwork"/> value.</summary>
    public static IReadOnlyList<AdNetworkDescriptor> All { get; } = Checked([AdMob, UnityAds, Kidoz]);

    /// <summary>The descriptor of <paramref name="network"/>.</summary>
    public static AdNetworkDescriptor Of(SdkNetwork network) =>
        (int)network >= 0 && (int)network < All.Count
            ? All[(int)network]
            : throw new ArgumentOutOfRangeException(nameof(network), network, "not an ad network with a stand-in");

    // The list is looked up by the enumeration's value: a network missing, doubled or out of order breaks every runtime.
    private static AdNetworkDescriptor[] Checked(AdNetworkDescriptor[] all)
    {
        var values = Enum.GetValues<SdkNetwork>();
        if (all.Length != values.Length)
        {
            throw new InvalidOperationException("Every SdkNetwork needs exactly one descriptor in AdNetworks.All.");
        }

        for (int i = 0; i < all.Length; i++)
        {
            if ((int)all[i].Network != i)
            {
                throw new InvalidOperationException("AdNetworks.All is out of the order of SdkNetwork at " + all[i].DisplayName + ".");
            }
        }

        return all;
    }
}
