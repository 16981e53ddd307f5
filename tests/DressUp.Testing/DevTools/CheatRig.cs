using DressUp.Engine;
using DressUp.Engine.Di;
using DressUp.Engine.Hosting;
using DressUp.Engine.Testing;
using DressUp.Sdk.Ads.Common;
using DressUp.Engine.Testing.Platform;
using PastelPaw.Monetization.DevTools;
using PastelPaw.Monetization.Shell;
using DressUp.Sdk;
using DressUp.Sdk.Ads;

namespace DressUp.Testing.DevTools;

/// <summary>
/// One run of the composed game on a headless host, with the overlay's settings. A "restart" is a new rig given
/// the stored preferences of the last one, as the next launch on the same device would find them.
/// </summary>
public sealed class CheatRig : IDisposable
{
    public const string TrustedId = "0123456789abcdef0123456789abcdef";
    public const string OtherId = "fedcba9876543210fedcba9876543210";

    /// <summary>Up Up Down Down Left Right Left Right Tap Tap.</summary>
    public static readonly SwypeType[] Code =
    [
        SwypeType.Up, SwypeType.Up, SwypeType.Down, SwypeType.Down, SwypeType.Left,
        SwypeType.Right, SwypeType.Left, SwypeType.Right, SwypeType.Tap, SwypeType.Tap,
    ];

    public CheatRig(bool trusted = false, bool dev = false, IReadOnlyDictionary<string, object>? storedPreferences = null,
        Action<HeadlessHost>? before = null, SceneObject? cheatTemplate = null, int width = 720, int height = 1280, bool gated = false)
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            ContentFolder = ContentFolder.Path,
            ScreenWidth = width,
            ScreenHeight = height,
            // Links wait behind the parental gate, as in the program.
            DecorateUrls = gated ? (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(7)) : null,
        });
        Host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        Host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
        Host.Settings.Set(TrustedDevicesData.SETTING_KEY, "11111111111111111111111111111111, " + TrustedId);
        Host.Settings.Set(GestureCode.SETTING_KEY, string.Join(",", Code));
        Host.Device.UniqueIdentifier = trusted ? TrustedId : OtherId;
        Host.Application.IsDevelopmentBuild = dev;
        if (storedPreferences is not null)
        {
            foreach (var pair in storedPreferences)
            {
                SetPreference(Host.Preferences, pair.Key, pair.Value);
            }
        }
        Sdk = SdkRuntime.Attach(Host.Engine, SdkSettings.Deterministic());
        before?.Invoke(Host);
        Container = GameComposition.Compose(Host.Engine, cheatTemplate);
        Cheat = Container.Resolve<CheatService>();
        Catcher = Cheat.SceneObject.GetComponent<GestureCodeCatcher>()!;
    }

    public HeadlessHost Host { get; }

    public SdkRuntime Sdk { get; }

    public DiContainer Container { get; }

    public CheatService Cheat { get; }

    public GestureCodeCatcher Catcher { get; }

    public int StoredFlag => Host.Preferences.GetInt(CheatService.CHEAT_SERVICE_PREFS_KEY, -1);

    /// <summary>Every stored preference, to hand to the next run.</summary>
    public Dictionary<string, object> StoredPreferences() => Host.Preferences.Snapshot();

    /// <summary>A tool button by its panel id.</summary>
    public BtnCheatTool Tool(string id) => Cheat.ToolButtons.First(b => b.CheatPanelId == id);

    /// <summary>Opens a panel the way a tester does: the tool bar, then its button.</summary>
    public T OpenPanel<T>(string id)
        where T : BaseCheatPanel
    {
        Cheat.OpenToolBar();
        Cheat.CheatToolClick(id);
        Host.Step();
        return Cheat.OpenedCheatPanel as T
            ?? throw new InvalidOperationException("Panel " + id + " opened " + (Cheat.OpenedCheatPanel?.GetType().Name ?? "nothing") + ", not " + typeof(T).Name + ".");
    }

    /// <summary>Enters gestures with the mouse: swipes of 400 px from the screen's middle, taps in place.</summary>
    public void Enter(params SwypeType[] gestures)
    {
        var middle = new System.Numerics.Vector2(Host.Screen.Width / 2f, Host.Screen.Height / 2f);
        foreach (var g in gestures)
        {
            var to = g switch
            {
                SwypeType.Up => middle + new System.Numerics.Vector2(0, 400),
                SwypeType.Down => middle - new System.Numerics.Vector2(0, 400),
                SwypeType.Left => middle - new System.Numerics.Vector2(400, 0),
                SwypeType.Right => middle + new System.Numerics.Vector2(400, 0),
                _ => middle,
            };
            if (g == SwypeType.Tap)
            {
                Host.Input.Tap(middle);
            }
            else
            {
                Host.Input.Drag(middle, to, 3);
            }

            Host.StepFrames(8);
        }
    }

    public void Dispose()
    {
        Container.Dispose();
        Host.Dispose();
    }

    private static void SetPreference(MemoryPreferences preferences, string key, object value)
    {
        switch (value)
        {
            case int i: preferences.SetInt(key, i); break;
            case float f: preferences.SetFloat(key, f); break;
            default: preferences.SetString(key, value.ToString() ?? ""); break;
        }
    }
}
