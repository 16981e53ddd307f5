using System.Diagnostics;

namespace DressUp.Engine.Raylib.Tests.Support;

/// <summary>
/// An X server without the GLX extension: a display that a window can reach but on which no OpenGL context can be
/// made, the way a broken or remote graphics setup fails. Disposing stops the server.
/// </summary>
internal sealed class GlxlessDisplay : IDisposable
{
    private readonly Process _server;

    public GlxlessDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-extension", "GLX" })
        {
            psi.ArgumentList.Add(a);
        }

        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        _server.ErrorDataReceived += static (_, _) => { };
        _server.BeginErrorReadLine();
        var read = _server.StandardOutput.ReadLineAsync();
#pragma warning disable RS0030 // Xvfb reports its display on its first line; waited for with a time-out
        if (!read.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(read.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number.");
        }

        Name = ":" + read.Result.Trim();
#pragma warning restore RS0030
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; } = "";

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        _server.Dispose();
    }
}
