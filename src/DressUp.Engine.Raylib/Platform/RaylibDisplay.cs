using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Platform;

/// <summary>
/// The monitors the window system reports. The windowing layer offers each monitor's current mode (not the
/// list of every mode a monitor could switch to), so those are the supported resolutions: distinct sizes,
/// smallest area first. Going full screen at a mode moves the window to the monitor that shows it, sizes it to
/// the mode and switches. Main thread only, like every call into the windowing layer.
/// </summary>
public sealed class RaylibDisplay : IDisplayBackend
{
    public IReadOnlyList<DisplayMode> SupportedModes
    {
        get
        {
            var modes = new List<DisplayMode>();
            foreach (var (mode, _) in MonitorModes())
            {
                if (!modes.Contains(mode))
                {
                    modes.Add(mode);
                }
            }

            modes.Sort(static (a, b) => ((long)a.Width * a.Height).CompareTo((long)b.Width * b.Height));
            return modes;
        }
    }

    public bool IsFullscreen => Rl.IsWindowFullscreen();

    public void SetFullscreen(DisplayMode mode)
    {
        if (mode.Width <= 0 || mode.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "A display mode has a positive size.");
        }

        if (Rl.IsWindowFullscreen())
        {
            Rl.ToggleFullscreen();
        }

        foreach (var (m, monitor) in MonitorModes())
        {
            if (m == mode && monitor != Rl.GetCurrentMonitor())
            {
                Rl.SetWindowMonitor(monitor);
                break;
            }
        }

        // Full screen takes the window's size as the mode to switch to.
        Rl.SetWindowSize(mode.Width, mode.Height);
        Rl.ToggleFullscreen();
    }

    /// <summary>Back to a window; the windowing layer keeps the full-screen state for the next window of the process otherwise.</summary>
    internal static void LeaveFullscreen()
    {
        if (Rl.IsWindowReady() && Rl.IsWindowFullscreen())
        {
            Rl.ToggleFullscreen();
        }
    }

    private static List<(DisplayMode Mode, int Monitor)> MonitorModes()
    {
        var list = new List<(DisplayMode, int)>();
        int count = Rl.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            int w = Rl.GetMonitorWidth(i);
            int h = Rl.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add((new DisplayMode(w, h), i));
            }
        }

        return list;
    }
}
