using DressUp.Engine.Imaging;

namespace DressUp.Engine.Hosting;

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

    public void CaptureFrame(string path, int superSize, Action<CaptureResult>? done)
    {
        var result = CaptureResult.Failed("the capture was made to fail");
        if (!FailNext)
        {
            try
            {
                int scale = Math.Max(1, superSize);
                int w = Math.Max(1, _engine.Screen.Width * scale / 4);
                int h = Math.Max(1, _engine.Screen.Height * scale / 4);
                byte[] px = new byte[w * h * 4];
                for (int i = 0; i < px.Length; i += 4)
                {
                    px[i] = 250;
                    px[i + 1] = 225;
                    px[i + 2] = 235;
                    px[i + 3] = 255;
                }

                PngWriter.WriteFile(path, px, w, h);
                Captured.Add(path);
                result = CaptureResult.SavedWith(px, w, h);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Warning($"Screen capture to '{path}' failed: {e.Message}");
                result = CaptureResult.Failed(e.Message);
            }
        }

        FailNext = false;
        _engine.MainThread.Post(() => done?.Invoke(result));
    }
}
