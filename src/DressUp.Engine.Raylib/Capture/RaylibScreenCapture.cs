/*
 * Turns capture requests into PNG files in three stages. CaptureFrame only validates and queues;
 * ServeRequests empties the queue, copies the screen into managed memory through ReadScreen and
 * starts a worker task; Write encodes there and posts the outcome back, so Finish can run the
 * callback. A request that is refused or cannot be read skips the worker and goes straight to
 * Finish. The lists of waiting requests and running writes are shared under one lock.
 */
using System.Runtime.InteropServices;
using DressUp.Engine.Imaging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Capture;

/// <summary>
/// Saves drawn frames as PNG files. A request made during a frame is served when that frame has been drawn,
/// before it is presented (the back buffer is only readable then). Pixels are read on the main thread; encoding
/// and the atomic write run on a worker, and the callback comes back on the main thread.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    /// <summary>
    /// The multiplier applies to both sides, so memory grows with its square: a 1920 x 1080 screen
    /// at 8 becomes 15360 x 8640, about 531 million bytes of pixels.
    /// </summary>
    private const int MaxSuperSize = 8;

    private readonly Engine _engine;
    private readonly List<Request> _requests = new(2);
    private readonly List<Task> _writes = new(2);
    /// <summary>
    /// Guards both lists. It is released before pixels are read, writes are awaited or callbacks
    /// run, so a callback may request another capture.
    /// </summary>
    private readonly object _gate = new();

    internal RaylibScreenCapture(Engine engine) => _engine = engine;

    /// <summary>Captures asked for and not yet read from the screen.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _requests.Count;
            }
        }
    }

    public void CaptureFrame(string path, int superSize, Action<CaptureResult>? done)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            _engine.Log.Warning("Screenshot refused: no file path.");
            // The refusal reaches the callback before this method returns, unlike the result of a
            // queued request.
            Finish(done, CaptureResult.Failed("no file path"));
            return;
        }

        if (superSize < 1 || superSize > MaxSuperSize)
        {
            _engine.Log.Warning($"Screenshot size multiplier {superSize} is outside 1..{MaxSuperSize}; using {System.Math.Clamp(superSize, 1, MaxSuperSize)}.");
            // Out of range is adjusted rather than refused: 0 becomes 1 and 20 becomes 8.
            superSize = System.Math.Clamp(superSize, 1, MaxSuperSize);
        }

        lock (_gate)
        {
            _requests.Add(new Request(path, superSize, done));
        }
    }

    /// <summary>Waits (bounded) for the files being written; true when every write has finished.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task[] writes;
        lock (_gate)
        {
            // Waiting on a snapshot keeps the lock free meanwhile; writes started after this point
            // are not waited for.
            writes = _writes.ToArray();
        }

        try
        {
            // False means the timeout ran out first. A task ends once its callback is posted, so
            // true does not mean the callback has run.
            return writes.Length == 0 || Task.WaitAll(writes, timeout);
        }
        catch (AggregateException)
        {
            // Failures were logged and reported by the writes themselves.
            return true;
        }
    }

    /// <summary>Reads the drawn frame for every waiting request. Called between drawing and presenting.</summary>
    internal void ServeRequests()
    {
        Request[] requests;
        lock (_gate)
        {
            if (_requests.Count == 0)
            {
                return;
            }

            // Copying and clearing under one lock means a request added by a callback in the loop
            // below waits for the next call and cannot disturb this iteration.
            requests = _requests.ToArray();
            _requests.Clear();
        }

        foreach (var r in requests)
        {
            // Declared inside the loop so that each worker's lambda captures its own pixels and
            // size.
            byte[] pixels;
            int width;
            int height;
            try
            {
                (pixels, width, height) = ReadScreen(r.SuperSize);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Screenshot '{r.Path}' failed: {e.Message}");
                Finish(r.Done, CaptureResult.Failed(e.Message));
                continue;
            }

            // Zero width is how ReadScreen reports that there was no usable image.
            if (width == 0)
            {
                _engine.Log.Error($"Screenshot '{r.Path}' failed: the screen could not be read.");
                Finish(r.Done, CaptureResult.Failed("the screen could not be read"));
                continue;
            }

            var write = Task.Run(() => Write(r, pixels, width, height));
            lock (_gate)
            {
                // Finished tasks are dropped here, which keeps the list from growing with every
                // capture.
                _writes.RemoveAll(static t => t.IsCompleted);
                _writes.Add(write);
            }
        }
    }

    private void Write(Request r, byte[] pixels, int width, int height)
    {
        CaptureResult result;
        try
        {
            PngWriter.WriteFile(r.Path, pixels, width, height);
            result = CaptureResult.SavedWith(pixels, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"Screenshot '{r.Path}' could not be written: {e.Message}");
            result = CaptureResult.Failed(e.Message);
        }

        _engine.MainThread.Post(() => Finish(r.Done, result));
    }

    private void Finish(Action<CaptureResult>? done, CaptureResult result)
    {
        if (done is null)
        {
            return;
        }

        // An exception from the callback is reported here, so it cannot stop ServeRequests from
        // handling the remaining requests.
        try
        {
            done(result);
        }
        catch (Exception e)
        {
            _engine.ReportException(e, "a screenshot callback");
        }
    }

    private static unsafe (byte[] Pixels, int Width, int Height) ReadScreen(int superSize)
    {
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return (Array.Empty<byte>(), 0, 0);
            }

            // The size calculation below counts four bytes per pixel, so the format must be
            // converted before the copy.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            if (superSize > 1)
            {
                // Resizing updates the image's own width and height, so the size and the returned
                // values are the enlarged ones: 800 x 600 at 2 gives 1600 x 1200 and 7,680,000
                // bytes.
                Rl.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            }

            int size = image.Width * image.Height * 4;
            byte[] pixels = new byte[size];
            // The worker needs a managed copy because the native image is unloaded as this method
            // returns.
            Marshal.Copy((nint)image.Data, pixels, 0, size);
            return (pixels, image.Width, image.Height);
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private readonly record struct Request(string Path, int SuperSize, Action<CaptureResult>? Done);
}
