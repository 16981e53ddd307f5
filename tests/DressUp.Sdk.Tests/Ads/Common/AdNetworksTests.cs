/*
 * Checks that the network list, the settings, the scripts and the runtime agree on which ad
 * networks exist and on what belongs to each. The listed networks are reached through
 * AdNetworks.All, and Pebble, declared here, plays a network that SdkSettings has no field for.
 * Pebble's settings are found by its name, and a runtime serves it only when it is passed to
 * Attach.
 */
namespace DressUp.Sdk.Tests.Ads.Common;

public class AdNetworksTests
{
    /// <summary>A network of another assembly: no field of the settings, its state made by the runtime.</summary>
    private sealed class Pebble : AdNetworkModule<Pebble.State>
    {
        /// <summary>
        /// The private constructor makes this the one Pebble, which lets the tests compare networks
        /// by reference.
        /// </summary>
        public static Pebble Instance { get; } = new();

        private Pebble()
            : base("Pebble", "Pebble")
        {
        }

        /// <summary>
        /// Keeps the core it was made with, so a test can see what the runtime passed to
        /// CreateState.
        /// </summary>
        public sealed class State(AdNetworkCore core)
        {
            public AdNetworkCore Core { get; } = core;
        }

        protected override State CreateState(SdkRuntime runtime, AdNetworkCore core) => new(core);
    }

    [Fact]
    public void EveryListedNetworkIsServedOnceWithANameAndASectionOfItsOwn()
    {
        Assert.Equal(["AdMob", "Unity Ads", "Kidoz"], AdNetworks.All.Select(n => n.DisplayName));
        Assert.Equal(AdNetworks.All, AdNetworks.Checked(AdNetworks.All));
        // The repeated network is not next to its twin, so comparing neighbours alone would miss
        // it.
        Assert.Throws<ArgumentException>(() => AdNetworks.Checked([AdNetworks.AdMob, AdNetworks.Kidoz, AdNetworks.AdMob]));

        using var t = new SdkTestHost();
        Assert.Throws<ArgumentException>(() => { SdkRuntime.Attach(t.Host.Engine, SdkSettings.Deterministic(), [Pebble.Instance, Pebble.Instance]); });
        // Kidoz appears once in this array but is refused, because the runtime already serves the
        // listed networks.
        Assert.Throws<ArgumentException>(() => { SdkRuntime.Attach(t.Host.Engine, SdkSettings.Deterministic(), [AdNetworks.Kidoz]); });
    }

    [Theory]
    [InlineData("AdMob", "AdMob")]
    [InlineData("UnityAds", "Unity Ads")]
    [InlineData("Kidoz", "Kidoz")]
    public void ADescriptorNamesTheNetworkAndReachesItsSettingsAndScript(string section, string displayName)
    {
        // Single also fails the test when two networks claim the same section.
        var d = AdNetworks.All.Single(n => n.SettingsSection == section);
        var settings = new SdkSettings();
        var scripts = new SdkScripts();

        Assert.Equal((displayName, section), (d.DisplayName, d.SettingsSection));
        // The section is the field of that name, which is also the key of the settings file.
        Assert.Same(typeof(SdkSettings).GetField(section)!.GetValue(settings), d.SettingsIn(settings));
        // Settings sections are looked up as fields but scripts as properties, both under the
        // section name, so renaming either member breaks this test.
        Assert.Same(typeof(SdkScripts).GetProperty(section)!.GetValue(scripts), d.ScriptIn(scripts));
        Assert.Same(d.ScriptIn(scripts), scripts.For(d));
    }

    [Fact]
    public void CopyingTheSettingsCopiesEveryNetworksSectionDeeply()
    {
        var original = SdkSettings.Deterministic();
        var networks = AdNetworks.All.Append(Pebble.Instance).ToList();
        for (int i = 0; i < networks.Count; i++)
        {
            // Each network gets its own number (AdMob 1, Unity Ads 2, Kidoz 3, Pebble 4), so a
            // copy that mixed up two sections would show.
            networks[i].SettingsIn(original).LoadLatency = SdkLatency.Fixed(i + 1);
        }

        var copy = original.Copy();

        for (int i = 0; i < networks.Count; i++)
        {
            Assert.NotSame(networks[i].SettingsIn(original), networks[i].SettingsIn(copy));
            // The latency is an object inside the section; a copy that shared it would pass the
            // check above and still be tied to the original.
            Assert.NotSame(networks[i].SettingsIn(original).LoadLatency, networks[i].SettingsIn(copy).LoadLatency);
            Assert.Equal(i + 1, networks[i].SettingsIn(copy).LoadLatency.Min);
        }
    }

    [Fact]
    public void ASectionTheFileSetsToNullBecomesTheDefaults()
    {
        var settings = SdkSettings.Parse("""{ "AdMob": null, "UnityAds": null, "Kidoz": null }""");
        foreach (var d in AdNetworks.All)
        {
            // Compared with a fresh section instead of a number, so the test holds when the
            // default changes.
            Assert.Equal(new AdNetworkSettings().NoFillRate, d.SettingsIn(settings).NoFillRate);
        }
    }

    [Fact]
    public void ANetworkWithoutAFieldReadsItsSectionFromTheKeyOfItsName()
    {
        var settings = SdkSettings.Parse("""{ "Kidoz": { "NoFillRate": 0.5 }, "Pebble": { "NoFillRate": 0.25, "LoadFailureRate": 7, "OpenLatency": 0.4 } }""");

        var pebble = Pebble.Instance.SettingsIn(settings);

        // The failure rate of 7 is brought down to 1.0, while 0.25 and 0.4 lie in range and stay
        // as written.
        Assert.Equal((0.25, 1.0, 0.4), (pebble.NoFillRate, pebble.LoadFailureRate, pebble.OpenLatency));
        // A second lookup returns the same object, so a value set through SettingsIn is still
        // there on the next call.
        Assert.Same(pebble, Pebble.Instance.SettingsIn(settings));
        Assert.Equal(0.5, settings.Kidoz.NoFillRate);
        // Without a key it has the defaults, the deterministic ones in deterministic settings.
        Assert.Equal(new AdNetworkSettings().NoFillRate, Pebble.Instance.SettingsIn(new SdkSettings()).NoFillRate);
        Assert.Equal((0.0, 0.5), (Pebble.Instance.SettingsIn(SdkSettings.Deterministic()).NoFillRate, Pebble.Instance.SettingsIn(SdkSettings.Deterministic()).LoadLatency.Min));
    }

    [Fact]
    public void ARuntimeServesTheNetworksItIsGivenAfterItsOwn()
    {
        using var t = new SdkTestHost();
        var settings = SdkSettings.Deterministic();
        // Set before Attach, so that the state's core can be checked for this value below.
        Pebble.Instance.SettingsIn(settings).NoFillRate = 0.75;

        var runtime = SdkRuntime.Attach(t.Host.Engine, settings, [Pebble.Instance]);

        // The order matters: added networks follow the listed ones, which is why Pebble is looked
        // up as the last entry below.
        Assert.Equal([.. AdNetworks.All, Pebble.Instance], runtime.Networks);
        var state = runtime.Inspect.StateOf(Pebble.Instance);
        Assert.Same(Pebble.Instance, state.Core.Network);
        Assert.Same(runtime.Script.For(Pebble.Instance), state.Core.Script);
        Assert.Equal(0.75, state.Core.Settings.NoFillRate);
        Assert.Equal("Pebble", runtime.Inspect.Networks[^1].Name);
        Assert.False(runtime.Inspect.IsInitialized(Pebble.Instance));
        // A runtime given nothing more knows nothing of the network.
        using var other = new SdkTestHost();
        // An unknown network is an error here, not an empty state or script.
        Assert.Throws<ArgumentException>(() => other.Inspect.StateOf(Pebble.Instance));
        Assert.Throws<ArgumentException>(() => other.Script.For(Pebble.Instance));
    }

    [Fact]
    public void InspectionAndTheCoresGoThroughTheList()
    {
        using var t = new SdkTestHost();
        foreach (var d in AdNetworks.All)
        {
            Assert.False(t.Inspect.IsInitialized(d));
        }

        // One call on the script has to reach each listed network, which the loop then confirms
        // through the descriptors.
        t.Runtime.Script.AllCallbacksOnWorkerThread(false);
        foreach (var d in AdNetworks.All)
        {
            Assert.Equal(SdkCallbackThread.Main, d.ScriptIn(t.Script).CallbackThread);
        }
    }
}
