namespace DressUp.Engine.Backend;

/// <summary>
/// The window backend: reads the platform's input into <see cref="InputState.Feed"/> before a frame, then draws the
/// frame. Headless runs have none.
/// </summary>
public interface IFrameBackend
{
    /// <summary>Called before the frame's logic: feed input, report focus and size changes.</summary>
    void BeginFrame(Engine engine);

    /// <summary>Called after the immediate-mode pass: draw the scene, the UI canvases and the immediate-mode commands.</summary>
    void Render(Engine engine);
}

/// <summary>Plays the engine's audio sources. Called once per frame after the logic; absent = silent.</summary>
public interface IAudioBackend
{
    void Sync(Engine engine);
}

/// <summary>Captures the current frame as a PNG.</summary>
public interface IScreenCapture
{
    /// <summary>
    /// Saves the frame drawn at the end of the current frame as a PNG at <paramref name="path"/>, scaled by
    /// <paramref name="superSize"/> (1 = screen size). <paramref name="done"/> is called once on the main thread with
    /// the result: the file was written, or why not.
    /// </summary>
    void CaptureFrame(string path, int superSize, Action<CaptureResult>? done);
}

/// <summary>The answer to one capture: the file was written (<see cref="Ok"/>), or <see cref="Failure"/> says why not.</summary>
public readonly record struct CaptureResult(bool Ok, string? Failure)
{
    public static CaptureResult Saved => new(true, null);

    /// <summary>The frame that was saved, when the capture keeps it (the game shows it back as a thumbnail).</summary>
    public CapturedPicture? Picture { get; init; }

    /// <summary>Saved, with the pixels that went into the file.</summary>
    public static CaptureResult SavedWith(byte[] rgba, int width, int height) => new(true, null) { Picture = new CapturedPicture(rgba, width, height) };

    public static CaptureResult Failed(string reason) => new(false, reason);
}

/// <summary>A captured frame: RGBA8 pixels, top row first.</summary>
public sealed record CapturedPicture(byte[] Rgba, int Width, int Height);

/// <summary>One resolution the display can show the game at, in pixels.</summary>
public readonly record struct DisplayMode(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>The display the window is on: the resolutions it offers and the switch to full screen.</summary>
public interface IDisplayBackend
{
    /// <summary>The supported resolutions, smallest first, so the last one is the largest; empty when unknown.</summary>
    IReadOnlyList<DisplayMode> SupportedModes { get; }

    /// <summary>True while the window covers the display in full-screen mode.</summary>
    bool IsFullscreen { get; }

    /// <summary>Shows the game full screen at <paramref name="mode"/>.</summary>
    void SetFullscreen(DisplayMode mode);
}
