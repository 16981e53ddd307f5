namespace DressUp.Engine.Raylib.Drawing;

/// <summary>Pixel density of the window's monitor.</summary>
internal static class DpiMath
{
    /// <summary>
    /// Pixels per inch from the monitor's width in pixels and millimetres. Virtual screens and some drivers report
    /// no size or a made-up one; outside 50..800 the system's scale factor times 96 is used instead.
    /// </summary>
    public static float FromMonitor(int widthPixels, int widthMillimetres, float systemScale)
    {
        if (widthPixels > 0 && widthMillimetres > 0)
        {
            float dpi = widthPixels / (widthMillimetres / 25.4f);
            if (dpi is >= 50f and <= 800f)
            {
                return MathF.Round(dpi, 1);
            }
        }

        return 96f * (systemScale > 0 && float.IsFinite(systemScale) ? systemScale : 1f);
    }
}
