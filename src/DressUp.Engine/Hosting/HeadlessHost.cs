using System.Numerics;
using DressUp.Engine.Imaging;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Testing;

namespace DressUp.Engine.Hosting;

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
            Urls = Urls,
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
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float dt = DefaultFrame)
    {
        var end = Engine.Time.RealTimeExact + seconds - 1e-9;
        while (Engine.Time.RealTimeExact < end)
        {
            Step(dt);
        }
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float dt = DefaultFrame)
    {
        for (var i = 0; i < maxFrames; i++)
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

/// <summary>Scripted pointer, touch and key input for the headless host. Actions apply to the next frame.</summary>
public sealed class HeadlessInput
{
    private readonly Engine _engine;
    private readonly Queue<(Action<InputFeed> Change, int Frame)> _queued = new();
    private int _lastScheduledFrame;

    public HeadlessInput(Engine engine) => _engine = engine;

    private InputFeed Feed => _engine.Input.Feed;

    /// <summary>Moves the mouse (screen pixels, origin bottom-left).</summary>
    public void MouseMove(Vector2 position) => Feed.MousePosition = position;

    public void MouseDown(Vector2 position, int button = 0)
    {
        Feed.MousePosition = position;
        Feed.SetMouseButton(button, true);
    }

    public void MouseUp(Vector2 position, int button = 0)
    {
        Feed.MousePosition = position;
        Feed.SetMouseButton(button, false);
    }

    /// <summary>Mouse down at the position in the next frame and up in the frame after.</summary>
    public void Tap(Vector2 position)
    {
        MouseDown(position);
        Schedule(f => f.SetMouseButton(0, false));
    }

    /// <summary>Tap at coordinates with the origin at the top-left (as screenshots are read).</summary>
    public void TapTopLeft(float x, float yFromTop) => Tap(new Vector2(x, _engine.Screen.Height - yFromTop));

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        MouseDown(from);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Schedule(f => f.MousePosition = p);
        }

        Schedule(f => f.SetMouseButton(0, false));
    }

    public void Scroll(Vector2 position, Vector2 delta)
    {
        Feed.MousePosition = position;
        Feed.ScrollDelta = delta;
    }

    /// <summary>Puts a finger down (or moves it) for the following frames.</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        var list = Feed.Touches;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].Id == fingerId)
            {
                list[i] = (fingerId, position);
                return;
            }
        }

        list.Add((fingerId, position));
    }

    public void TouchUp(int fingerId, bool cancelled = false)
    {
        Feed.Touches.RemoveAll(t => t.Id == fingerId);
        Feed.CancelLiftedTouches = cancelled;
    }

    /// <summary>Key down in the next frame, up in the one after.</summary>
    public void PressKey(Key key) => Feed.TapKey(key);

    public void HoldKey(Key key, bool held) => Feed.SetKey(key, held);

    public void Type(string text) => Feed.TypeText(text);

    /// <summary>Queues an arbitrary change of the raw input for a later frame (one per frame, in order).</summary>
    public void Then(Action<InputFeed> change) => Schedule(change);

    /// <summary>Applies scripted changes due for the next frame; hosts call it before each step.</summary>
    public void BeforeFrame()
    {
        var nextFrame = _engine.Time.FrameCount + 1;
        while (_queued.Count > 0 && _queued.Peek().Frame <= nextFrame)
        {
            _queued.Dequeue().Change(Feed);
        }
    }

    // Immediate changes show in the next frame; each scheduled change lands one frame after the previous one.
    private void Schedule(Action<InputFeed> change)
    {
        var frame = Math.Max(_lastScheduledFrame + 1, _engine.Time.FrameCount + 2);
        _lastScheduledFrame = frame;
        _queued.Enqueue((change, frame));
    }
}

/// <summary>
/// Headless frame capture: writes a plain picture a quarter of the screen's size (× the resolution multiplier), as
/// there is nothing drawn to read; it keeps screenshot features runnable and cheap in tests.
/// </summary>
public sealed class HeadlessCapture : IScreenCapture
{
    private readonly Engine _engine;

    public HeadlessCapture(Engine engine) => _engine = engine;

    /// <summary>When set, the next captures fail (to test failure paths).</summary>
    public bool FailNext { get; set; }

    public List<string> Captured { get; } = new();

    public void CaptureFrame(string path, int superSize, Action<bool>? done)
    {
        var ok = false;
        if (!FailNext)
        {
            try
            {
                var scale = Math.Max(1, superSize);
                var w = Math.Max(1, _engine.Screen.Width * scale / 4);
                var h = Math.Max(1, _engine.Screen.Height * scale / 4);
                var px = new byte[w * h * 4];
                for (var i = 0; i < px.Length; i += 4)
                {
                    px[i] = 250;
                    px[i + 1] = 225;
                    px[i + 2] = 235;
                    px[i + 3] = 255;
                }

                PngWriter.WriteFile(path, px, w, h);
                Captured.Add(path);
                ok = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Warning($"Screen capture to '{path}' failed: {e.Message}");
            }
        }

        FailNext = false;
        _engine.MainThread.Post(() => done?.Invoke(ok));
    }
}
