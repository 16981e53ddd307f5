using System.Globalization;
using DressUp.Engine;
using DressUp.Engine.Backend;

namespace DressUp.Sdk.Capture;

/// <summary>The size of an exported picture, passed with the export events.</summary>
public readonly record struct ScreenshotResolution(int Width, int Height);

/// <summary>
/// Screenshot capture and gallery export: grabs the frame through the engine's capture seam and saves it as a
/// PNG in the user's Pictures folder for the product. Every <see cref="Capture"/> ends with exactly one of the
/// two export events, raised on the main thread.
/// </summary>
public sealed class ScreenshotManager : Behaviour
{
    /// <summary>Resolution multiplier of the capture (1 = screen size).</summary>
    public int SuperSize = 1;

    private bool _busy;

    /// <summary>The picture was written; main thread.</summary>
    public event Action<ScreenshotResolution>? ExportSucceeded;

    /// <summary>Nothing was written (no capture seam, a folder that cannot be made, a failed capture); main thread.</summary>
    public event Action<ScreenshotResolution>? ExportFailed;

    /// <summary>The file of the last successful export, or null.</summary>
    public string? LastExportPath { get; private set; }

    /// <summary>The pixels of the last successful export when the capture kept them, else null (also after a failure).</summary>
    public CapturedPicture? LastPicture { get; private set; }

    /// <summary>Local time for file names; tests fix it.</summary>
    public Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>True while a capture is under way; a second request then fails at once rather than overlapping.</summary>
    public bool IsBusy => _busy;

    /// <summary>Captures the frame and exports it to the gallery folder.</summary>
    public void Capture()
    {
        var engine = OwnEngine;
        var resolution = new ScreenshotResolution(engine.Screen.Width * Math.Max(1, SuperSize), engine.Screen.Height * Math.Max(1, SuperSize));
        LastPicture = null;
        if (_busy)
        {
            engine.Log.Warning("Screenshot - a capture is already running");
            Report(engine, false, resolution, null);
            return;
        }
        var seam = engine.Capture;
        if (seam is null)
        {
            engine.Log.Warning("Screenshot - this build cannot capture the screen");
            Report(engine, false, resolution, null);
            return;
        }
        string path;
        try
        {
            path = NextFile(engine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Warning("Screenshot - the pictures folder is not writable: " + e.Message);
            Report(engine, false, resolution, null);
            return;
        }
        _busy = true;
        bool answered = false;
        seam.CaptureFrame(path, Math.Max(1, SuperSize), result =>
        {
            // A seam that answers twice must not make the player see two popups.
            if (answered)
            {
                return;
            }

            answered = true;
            _busy = false;
            // The answer alone is not proof: only a picture that is there counts as saved.
            string? failure = !result.Ok ? result.Failure ?? "no reason given" : File.Exists(path) ? null : "no file was written";
            LastPicture = failure is null ? result.Picture : null;
            Finish(engine, failure, resolution, path);
        });
    }

    private void Finish(Engine.Engine engine, string? failure, ScreenshotResolution resolution, string path)
    {
        bool ok = failure is null;
        if (ok)
        {
            LastExportPath = path;
            engine.Log.Info("Screenshot - saved to " + path);
        }
        else
        {
            engine.Log.Warning("Screenshot - the capture failed: " + failure);
        }
        RaiseEvent(ok, resolution);
    }

    private void Report(Engine.Engine engine, bool ok, ScreenshotResolution resolution, string? path)
    {
        // Failures found before the capture still arrive in a later frame, like a real export's answer.
        engine.MainThread.Post(() => RaiseEvent(ok, resolution));
    }

    private void RaiseEvent(bool ok, ScreenshotResolution resolution)
    {
        if (ok)
        {
            ExportSucceeded?.Invoke(resolution);
        }
        else
        {
            ExportFailed?.Invoke(resolution);
        }
    }

    private string NextFile(Engine.Engine engine)
    {
        string folder = engine.Platform.Folders.PicturesPath;
        Directory.CreateDirectory(folder);
        string product = SafeName(engine.Platform.Application.ProductName);
        string stamp = Now().ToString("yyyyMMdd_HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"{product}_{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{product}_{stamp}_{n}.png");
        }

        return path;
    }

    /// <summary>The product name as a file name: letters, digits, '-' and '_' only.</summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "Screenshot";
        }

        char[] chars = new char[name.Length];
        for (int i = 0; i < name.Length; i++)
        {
            chars[i] = char.IsLetterOrDigit(name[i]) || name[i] is '-' or '_' ? name[i] : '_';
        }

        return new string(chars);
    }
}
