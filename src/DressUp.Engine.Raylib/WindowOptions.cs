using System.Globalization;

namespace DressUp.Engine.Raylib;

/// <summary>How <see cref="RaylibRunner.Run"/> opens the window and when it stops.</summary>
public sealed record WindowOptions
{
    /// <summary>Width of the default window: a portrait phone shape (9:16).</summary>
    public const int DefaultWidth = 540;

    /// <summary>Height of the default window; with a title bar it still fits a 1280×1024 screen.</summary>
    public const int DefaultHeight = 960;

    /// <summary>Client width in pixels; null = the default phone shape, shrunk to fit the monitor.</summary>
    public int? Width { get; init; }

    /// <summary>Client height in pixels; null = the default phone shape, shrunk to fit the monitor.</summary>
    public int? Height { get; init; }

    /// <summary>Window title; null = the application's product name.</summary>
    public string? Title { get; init; }

    /// <summary>
    /// The window's class (X11 <c>WM_CLASS</c>), which desktops match to the menu entry's <c>StartupWMClass</c>. The
    /// window library names the class after the title the window is created with, so the window is created under this
    /// name and given its title at once; null = the class is the first title.
    /// </summary>
    public string? WindowClass { get; init; }

    /// <summary>Whether the user may resize the window (the engine's screen size follows).</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second to pace at; 0 = as fast as the machine draws.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The longest frame time handed to the engine, so a stall (window drag, debugger) is not one giant step.</summary>
    public float MaxDeltaTime { get; init; } = 1f / 3f;

    /// <summary>
    /// When set, every frame steps the engine by this time instead of the clock's, so that a scripted window run draws
    /// the same frames on every machine and in every build (its screenshots compare pixel for pixel).
    /// </summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>When set, the frame <see cref="ScreenshotAtFrame"/> is saved here as a PNG and the run ends (exit 0 on success).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The 1-based frame whose picture <see cref="ScreenshotPath"/> receives.</summary>
    public int ScreenshotAtFrame { get; init; } = 1;

    /// <summary>Stops after this many frames (0 = until the window closes or the application quits).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Plays audio when a device is present; false keeps the run silent without looking for one.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>What an <see cref="EarlyWindow"/> shows until the game's first frame.</summary>
    public Color SplashColor { get; init; } = new(0.96f, 0.94f, 0.98f);

    /// <summary>
    /// Runs every frame right after the window's input was read into the engine's feed and before the frame's logic,
    /// so that a script can stand in for the player in a real window (screenshots of scripted states).
    /// </summary>
    public Action<Engine>? AfterInputPoll { get; init; }

    /// <summary>
    /// Where the window's last size and position are kept between runs (a file of the data folder); null keeps
    /// nothing. Without an asked-for size the window opens where it was last closed.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>
    /// Names the placement file when the window first needs it, once the window library has started, instead of
    /// <see cref="PlacementFile"/>: for a file named by settings that are still being read meanwhile.
    /// </summary>
    public Func<string?>? PlacementFileSource { get; init; }

    /// <summary>The placement file: <see cref="PlacementFileSource"/>'s answer when there is one, else <see cref="PlacementFile"/>.</summary>
    internal string? ResolvePlacementFile() => PlacementFileSource is { } source ? source() : PlacementFile;

    /// <summary>The window's icon, an encoded PNG picture; null leaves the desktop's default.</summary>
    public byte[]? IconPng { get; init; }

    /// <summary>Lets Raylib's own information lines through to the console (errors always pass).</summary>
    public bool NativeLog { get; init; }

    /// <summary>After the first frame, logs one line with the start's steps and when each ended (<see cref="DressUp.Engine.Platform.StartupTimeline"/>).</summary>
    public bool LogStartSteps { get; init; }

    /// <summary>
    /// Reads a "WIDTHxHEIGHT" size ("540x960"; 'X' and '×' work too). Null when the text is not two positive
    /// numbers of at most 16384.
    /// </summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string s = text.Trim();
        int sep = s.IndexOfAny(['x', 'X', '×']);
        if (sep <= 0 || sep == s.Length - 1)
        {
            return null;
        }

        if (!int.TryParse(s.AsSpan(0, sep), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(s.AsSpan(sep + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            return null;
        }

        return w is > 0 and <= 16384 && h is > 0 and <= 16384 ? (w, h) : null;
    }

    /// <summary>
    /// The default window size for a monitor of the given height: the phone shape, shrunk (keeping 9:16) when the
    /// monitor is too short to show it with a title bar and a panel.
    /// </summary>
    public static (int Width, int Height) FitDefault(int monitorHeight)
    {
        // Room for the title bar and a desktop panel.
        int room = monitorHeight - 64;
        if (monitorHeight <= 0 || room >= DefaultHeight)
        {
            return (DefaultWidth, DefaultHeight);
        }

        int h = System.Math.Max(320, room);
        return ((int)MathF.Round(h * DefaultWidth / (float)DefaultHeight), h);
    }
}
