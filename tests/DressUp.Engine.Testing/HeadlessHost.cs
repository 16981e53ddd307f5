using System.Numerics;
using DressUp.Engine.Imaging;
using DressUp.Engine.Platform;
using DressUp.Engine.Hosting;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Testing;

using Engine = DressUp.Engine.Engine;

/// <summary>Settings of a headless host.</summary>
public sealed class HeadlessOptions
{
    /// <summary>A Content folder to read packaged resources from (behind the in-memory ones); null = memory only.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>A folder to hold the product folders (kept at dispose); null = a fresh temporary folder, deleted at dispose.</summary>
    public string? FoldersRoot { get; init; }

    public int ScreenWidth { get; init; } = 720;

    public int ScreenHeight { get; init; } = 1280;

    public float Dpi { get; init; } = 96f;

    public NetworkReachability Reachability { get; init; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Echo log lines to the console (off by default so tests stay quiet).</summary>
    public bool EchoLog { get; init; }

    /// <summary>
    /// Wraps the recording URL opener before the engine is made (a gate in front of it, as the program has); it
    /// receives the recording opener, the host's settings and its log. The host's <see cref="HeadlessHost.Urls"/>
    /// stays the recording opener, so tests see what finally got through.
    /// </summary>
    public Func<IUrlOpener, ISettings, ILog, IUrlOpener>? DecorateUrls { get; init; }
}

/// <summary>
/// A deterministic engine without a window or sound: test doubles for every platform service, frames stepped by
/// the caller with exact durations, and scripted input. Each instance is a fresh engine (it becomes
/// <see cref="Engine.Current"/> for the creating flow).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        Log = new CapturingLog();
        Preferences = new MemoryPreferences();
        Resources = new MemoryResources(options.ContentFolder, Log);
        Folders = new FixedFolders(options.FoldersRoot);
        Web = new ScriptedWebRequests();
        Reachability = new SettableReachability { Reachability = options.Reachability };
        Device = new FakeDeviceInfo { Dpi = options.Dpi };
        Urls = new RecordingUrlOpener(Log);
        Application = new FakeApplication();
        Settings = new MemorySettings();
        Clipboard = new MemoryClipboard();
        Engine = new Engine(new PlatformServices
        {
            Log = Log,
            Preferences = Preferences,
            Resources = Resources,
            Folders = Folders,
            Web = Web,
            Reachability = Reachability,
            Device = Device,
            Urls = options.DecorateUrls?.Invoke(Urls, Settings, Log) ?? Urls,
            Application = Application,
            Settings = Settings,
            Clipboard = Clipboard,
        });
        Web.Clock = () => Engine.Time.RealTimeExact;
        Engine.Screen.SetSize(options.ScreenWidth, options.ScreenHeight);
        Engine.Screen.Dpi = options.Dpi;
        Capture = new HeadlessCapture(Engine);
        Engine.Capture = Capture;
        Input = new HeadlessInput(Engine);
    }

    public Engine Engine { get; }

    public CapturingLog Log { get; }

    public MemoryPreferences Preferences { get; }

    public MemoryResources Resources { get; }

    public FixedFolders Folders { get; }

    public ScriptedWebRequests Web { get; }

    public SettableReachability Reachability { get; }

    public FakeDeviceInfo Device { get; }

    public RecordingUrlOpener Urls { get; }

    public FakeApplication Application { get; }

    public MemorySettings Settings { get; }

    public MemoryClipboard Clipboard { get; }

    public HeadlessCapture Capture { get; }

    public HeadlessInput Input { get; }

    public ScreenState Screen => Engine.Screen;

    /// <summary>Runs one frame.</summary>
    public void Step(float dt = DefaultFrame)
    {
        Engine.MakeCurrentIfNeeded();
        Input.BeforeFrame();
        Engine.Step(dt);
    }

    public void StepFrames(int frames, float dt = DefaultFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrame)
    {
        double end = Engine.Time.RealTimeExact + seconds - 1e-9;
        while (Engine.Time.RealTimeExact < end)
        {
            Step(dt);
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(dt);
        }

        return condition();
    }

    /// <summary>
    /// Steps until the condition holds or the wall-clock limit passes; for waits on real threads or sockets only
    /// (timing rules are asserted in stepped frames, never with this).
    /// </summary>
    public bool StepUntilWall(Func<bool> condition, TimeSpan limit, float dt = DefaultFrame)
    {
        var deadline = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < deadline)
        {
            if (condition())
            {
                return true;
            }

            Step(dt);
            Thread.Sleep(1);
        }

        return condition();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Folders.Dispose();
    }
}
