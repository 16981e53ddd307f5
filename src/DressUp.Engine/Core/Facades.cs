/*
 * Gives game code static access to the running engine's clocks, screen, input, log, audio pause
 * and platform services, without passing an engine around. Nothing is stored here: each access
 * asks Engine.CurrentFor for the engine running on the calling flow and forwards to that engine's
 * own object, so results follow whichever engine is current. The string handed over names the
 * member being used, so that the exception raised when no engine is running can say what was asked
 * for; keep it in step when renaming a member.
 */
using DressUp.Engine.Platform;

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
}
