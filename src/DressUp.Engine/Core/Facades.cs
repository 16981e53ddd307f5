using DressUp.Engine.Platform;

// The static facades are the one place that reads the engine of the calling flow (Engine.Current): the game's design
// reads time, input, the screen and their kin as statics. Everything else is handed its engine by its component,
// its constructor or the container.
#pragma warning disable RS0030 // the facades read the flow's engine; elsewhere in the product it is banned

namespace DressUp.Engine.Core;

/// <summary>The current engine's clocks.</summary>
public static class Time
{
    /// <summary>
    /// Already scaled: a real step of 0.02 s at a time scale of 0.5 reads 0.01. A negative or NaN
    /// step counts as 0.
    /// </summary>
    public static float DeltaTime => Engine.CurrentFor("Time.DeltaTime").Time.DeltaTime;

    public static float UnscaledDeltaTime => Engine.CurrentFor("Time.UnscaledDeltaTime").Time.UnscaledDeltaTime;

    /// <summary>
    /// Narrowed to float from a double total, so small steps between two readings get lost as the
    /// run grows long.
    /// </summary>
    public static float GameTime => Engine.CurrentFor("Time.GameTime").Time.GameTime;

    public static float RealTime => Engine.CurrentFor("Time.RealTime").Time.RealTime;

    public static float TimeScale
    {
        get => Engine.CurrentFor("Time.TimeScale").Time.TimeScale;
        // Negative values are stored as 0. DeltaTime is computed when the frame advances, so a
        // change made during a frame shows from the next advance on.
        set => Engine.CurrentFor("Time.TimeScale").Time.TimeScale = value;
    }

    public static int FrameCount => Engine.CurrentFor("Time.FrameCount").Time.FrameCount;
}

/// <summary>The current engine's screen. Pixels, origin bottom-left.</summary>
public static class Screen
{
    public static int Width => Engine.CurrentFor("Screen.Width").Screen.Width;

    public static int Height => Engine.CurrentFor("Screen.Height").Screen.Height;

    public static float Dpi => Engine.CurrentFor("Screen.Dpi").Screen.Dpi;

    public static Rect SafeArea => Engine.CurrentFor("Screen.SafeArea").Screen.SafeArea;

    public static ScreenOrientation Orientation => Engine.CurrentFor("Screen.Orientation").Screen.Orientation;
}

/// <summary>The current engine's input for this frame.</summary>
public static class Input
{
    public static int TouchCount => Engine.CurrentFor("Input.TouchCount").Input.TouchCount;

    public static Touch GetTouch(int index) => Engine.CurrentFor("Input.GetTouch").Input.GetTouch(index);

    public static System.Numerics.Vector3 MousePosition => Engine.CurrentFor("Input.MousePosition").Input.MousePosition;

    public static System.Numerics.Vector2 MouseScrollDelta => Engine.CurrentFor("Input.MouseScrollDelta").Input.MouseScrollDelta;

    public static bool MousePresent => Engine.CurrentFor("Input.MousePresent").Input.MousePresent;

    public static bool GetMouseButton(int button) => Engine.CurrentFor("Input.GetMouseButton").Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Engine.CurrentFor("Input.GetMouseButtonDown").Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Engine.CurrentFor("Input.GetMouseButtonUp").Input.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => Engine.CurrentFor("Input.GetKey").Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Engine.CurrentFor("Input.GetKeyDown").Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.CurrentFor("Input.GetKeyUp").Input.GetKeyUp(key);

    public static string InputString => Engine.CurrentFor("Input.InputString").Input.InputString;
}

/// <summary>The current engine's log.</summary>
public static class Log
{
    /// <summary>
    /// Needs a running engine like the rest: without one the lookup throws and the message is not
    /// logged.
    /// </summary>
    public static void Info(string message) => Engine.CurrentFor("Log.Info").Log.Info(message);

    public static void Warning(string message) => Engine.CurrentFor("Log.Warning").Log.Warning(message);

    public static void Error(string message) => Engine.CurrentFor("Log.Error").Log.Error(message);
}

/// <summary>The global audio pause of the current engine.</summary>
public static class Audio
{
    public static bool Pause
    {
        // The flag lives on the engine, not in this class, so pausing one engine leaves another's
        // flag alone.
        get => Engine.CurrentFor("Audio.Pause").AudioPaused;
        set => Engine.CurrentFor("Audio.Pause").AudioPaused = value;
    }
}

/// <summary>The current engine's platform services.</summary>
public static class Services
{
    /// <summary>
    /// Services come from the engine's Platform object. A reference kept in a static field stays
    /// tied to the engine it was read from, whereas reading through here again follows the current
    /// one.
    /// </summary>
    public static IPreferences Preferences => Engine.CurrentFor("Services.Preferences").Platform.Preferences;

    public static IResources Resources => Engine.CurrentFor("Services.Resources").Platform.Resources;

    public static IAppFolders Folders => Engine.CurrentFor("Services.Folders").Platform.Folders;

    public static IWebRequests Web => Engine.CurrentFor("Services.Web").Platform.Web;

    public static INetworkReachability Reachability => Engine.CurrentFor("Services.Reachability").Platform.Reachability;

    public static IDeviceInfo Device => Engine.CurrentFor("Services.Device").Platform.Device;

    public static IUrlOpener Urls => Engine.CurrentFor("Services.Urls").Platform.Urls;

    public static IApplication Application => Engine.CurrentFor("Services.Application").Platform.Application;

    public static ISettings Settings => Engine.CurrentFor("Services.Settings").Platform.Settings;

    /// <summary>The current engine's scenes.</summary>
    public static SceneManager Scenes => Engine.CurrentFor("Services.Scenes").Scenes;

    /// <summary>The current engine's display (its modes and full-screen switch), or null when there is none (headless).</summary>
    public static IDisplayBackend? Display => Engine.CurrentFor("Services.Display").Display;

    /// <summary>True when an engine runs on the calling flow: for the few statics meant to do nothing without one.</summary>
    public static bool Running => Engine.CurrentOrNull is not null;
}

/// <summary>
/// The current engine's per-run values (<see cref="Engine.Local{T}"/>), for the statics of the game's design that
/// keep state once per run (the audio switches, the music player, the random sequence, the SDKs' static calls). Code
/// that has an engine asks it instead.
/// </summary>
public static class PerRun
{
    /// <summary>The current engine's <typeparamref name="T"/>, made by <paramref name="factory"/> at first use; without an engine the exception names <paramref name="call"/>.</summary>
    public static T Get<T>(string call, Func<Engine, T> factory) where T : class => Engine.CurrentFor(call).Local(factory);

    /// <summary>The current engine's <typeparamref name="T"/> if one was made, else null (also when no engine runs).</summary>
    public static T? Find<T>() where T : class => Engine.CurrentOrNull?.TryGetLocal<T>();
}

/// <summary>The static members of scene objects that work on the current engine.</summary>
public sealed partial class SceneObject
{
    /// <summary>Creates an active object at the root of the current engine's active scene.</summary>
    public SceneObject(string name)
        : this(name, null, Engine.CurrentFor("new SceneObject"), inScene: true)
    {
    }

    /// <summary>Creates an active object with a transform of the given type (RectTransform for UI) in the active scene.</summary>
    public SceneObject(string name, [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfTransform)] Type transformType)
        : this(name, transformType, Engine.CurrentFor("new SceneObject"), inScene: true)
    {
    }

    /// <summary>Makes an object outside every scene, to be used as a template for copies (of no engine when none runs).</summary>
    public static SceneObject CreateTemplate(string name, [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ReflectedMembers.OfTransform)] Type? transformType = null) =>
        new(name, transformType, Engine.CurrentOrNull, inScene: false);

    /// <summary>Every component of type T in the current engine's loaded scenes (see <see cref="SceneManager.FindObjectsOfType{T}"/>).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.CurrentFor("SceneObject.FindObjectsOfType").Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>The first component of type T in the current engine's loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.CurrentFor("SceneObject.FindObjectOfType").Scenes.FindObjectOfType<T>(includeInactive);

    /// <summary>The first object with the name in the current engine's loaded scenes, or null.</summary>
    public static SceneObject? FindByName(string name) => Engine.CurrentFor("SceneObject.FindByName").Scenes.FindByName(name);

    // A template made while no engine ran is copied into the current one.
    private static Engine EngineOf(SceneObject obj, string call) => obj.Engine ?? Engine.CurrentFor(call);
}
