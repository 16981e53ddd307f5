using System.Numerics;
using DressUp.Sdk.Ads.Common;

namespace PastelPaw.Monetization.Tests.Adapters.Pebble;

/// <summary>
/// A fourth ad network that exists only in this assembly, to show that a network joins the stand-ins and the
/// adapters without a change to either: its stand-in is registered with the runtime a test attaches.
/// </summary>
public sealed class PebbleNetwork : AdNetworkModule<PebbleSdk>
{
    private PebbleNetwork()
        : base("Pebble", "Pebble")
    {
    }

    public static PebbleNetwork Instance { get; } = new();

    protected override PebbleSdk CreateState(SdkRuntime runtime, AdNetworkCore core) => new(runtime, core);
}

/// <summary>
/// The Pebble SDK of one runtime. Every call takes its own report, raised on the network's callback thread; a banner
/// is one strip at the bottom of the screen.
/// </summary>
public sealed class PebbleSdk
{
    public const string Version = "0.4.2";

    private readonly SdkRuntime _runtime;
    private readonly AdNetworkCore _core;
    private readonly BannerPresence _banner = new("Pebble", BannerAnchor.Bottom, default);

    internal PebbleSdk(SdkRuntime runtime, AdNetworkCore core)
    {
        _runtime = runtime;
        _core = core;
    }

    /// <summary>The SDK of the current engine's runtime, as a mobile SDK's static entry point is.</summary>
    public static PebbleSdk Current => PebbleNetwork.Instance.StateIn(SdkRuntime.Current);

    /// <summary>The app id the SDK was started with.</summary>
    public string? AppId { get; private set; }

    /// <summary>The banner's size while it is shown, else (0, 0).</summary>
    public Vector2 BannerSize => _banner.Visible ? _banner.SizeInPixels : Vector2.Zero;

    public void Initialize(string appId, Action<InitResult> report)
    {
        AppId = appId;
        _core.Initialize(report);
    }

    public void Load(SdkAdFormat format, Action<LoadResult> answer) => _core.Load(format, answer);

    public void Show(SdkAdFormat format, IFullScreenListener listener) => _core.Show(format, new OnCallbackThread(_core, listener));

    /// <summary>Main thread.</summary>
    public void ShowBanner()
    {
        var screen = _runtime.Engine.Screen;
        _banner.SizeInPixels = BannerPresence.StandardStripSize(screen.Width, screen.Height, screen.Dpi);
        _banner.Visible = true;
        _core.RegisterBanner(_banner);
    }

    /// <summary>Main thread.</summary>
    public void HideBanner() => _banner.Visible = false;

    // The showing reports on the main thread; the SDK hands its reports to the app on its callback thread.
    private sealed class OnCallbackThread(AdNetworkCore core, IFullScreenListener app) : IFullScreenListener
    {
        public void Opened() => core.Deliver(0, "opened", app.Opened);

        public void Rewarded() => core.Deliver(0, "rewarded", app.Rewarded);

        public void Closed(bool completed, bool skipped) => core.Deliver(0, "closed", () => app.Closed(completed, skipped));

        public void FailedToShow(string message) => core.Deliver(0, "show failure", () => app.FailedToShow(message));
    }
}
