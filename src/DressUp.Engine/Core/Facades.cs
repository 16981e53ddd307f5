using DressUp.Engine.Platform;

namespace DressUp.Engine.Core;

/// <summary>The current engine's clocks.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => Engine.Current.Time.UnscaledDeltaTime;

    public static float GameTime => Engine.Current.Time.GameTime;

    public static float RealTime => Engine.Current.Time.RealTime;

    public static float TimeScale
    {
        get => Engine.Current.Time.TimeScale;
        set => Engine.Current.Time.TimeScale = value;
    }

    public static int FrameCount => Engine.Current.Time.FrameCount;
}

/// <summary>The current engine's screen. Pixels, origin bottom-left.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;

    public static int Height => Engine.Current.Screen.Height;

    public static float Dpi => Engine.Current.Screen.Dpi;

    public static Rect SafeArea => Engine.Current.Screen.SafeArea;

    public static ScreenOrientation Orientation => Engine.Current.Screen.Orientation;
}

/// <summary>The current engine's input for this frame.</summary>
public static class Input
{
    public static int TouchCount => Engine.Current.Input.TouchCount;

    public static Touch GetTouch(int index) => Engine.Current.Input.GetTouch(index);

    public static System.Numerics.Vector3 MousePosition => Engine.Current.Input.MousePosition;

    public static System.Numerics.Vector2 MouseScrollDelta => Engine.Current.Input.MouseScrollDelta;

    public static bool MousePresent => Engine.Current.Input.MousePresent;

    public static bool GetMouseButton(int button) => Engine.Current.Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Engine.Current.Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Engine.Current.Input.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => Engine.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.Current.Input.GetKeyUp(key);

    public static string InputString => Engine.Current.Input.InputString;
}

/// <summary>The current engine's log.</summary>
public static class Log
{
    public static void Info(string message) => Engine.Current.Log.Info(message);

    public static void Warning(string message) => Engine.Current.Log.Warning(message);

    public static void Error(string message) => Engine.Current.Log.Error(message);
}

/// <summary>The global audio pause of the current engine.</summary>
public static class Audio
{
    public static bool Pause
    {
        get => Engine.Current.AudioPaused;
        set => Engine.Current.AudioPaused = value;
    }
}

/// <summary>The current engine's platform services.</summary>
public static class Services
{
    public static IPreferences Preferences => Engine.Current.Platform.Preferences;

    public static IResources Resources => Engine.Current.Platform.Resources;

    public static IAppFolders Folders => Engine.Current.Platform.Folders;

    public static IWebRequests Web => Engine.Current.Platform.Web;

    public static INetworkReachability Reachability => Engine.Current.Platform.Reachability;

    public static IDeviceInfo Device => Engine.Current.Platform.Device;

    public static IUrlOpener Urls => Engine.Current.Platform.Urls;

    public static IApplication Application => Engine.Current.Platform.Application;

    public static ISettings Settings => Engine.Current.Platform.Settings;
}
