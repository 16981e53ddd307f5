namespace PastelPaw.Monetization.Utils;

/// <summary>Screen helpers.</summary>
public static class GUIUtils
{
    /// <summary>
    /// Full screen at the largest resolution the display reports (the last of its list); nothing when it reports
    /// none, or when there is no display (headless).
    /// </summary>
    public static void SetFullscreenAtNativeResolution()
    {
        var display = Services.Display;
        if (display is null)
        {
            return;
        }

        var modes = display.SupportedModes;
        if (modes.Count > 0)
        {
            display.SetFullscreen(modes[modes.Count - 1]);
        }
    }
}
