using System.Numerics;

namespace DressUp.Engine.Raylib.Input;

/// <summary>
/// Raylib measures the window from its top-left corner, y down; the engine's screen has its origin at the
/// bottom-left, y up.
/// </summary>
internal static class PointerMath
{
    public static Vector2 ToEngineScreen(Vector2 windowPoint, int screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    /// <summary>
    /// The desktop build of Raylib reports the pressed mouse as touch point 0 at the mouse position. Such a point is
    /// the mouse again, not a finger, and the engine already has the mouse.
    /// </summary>
    public static bool IsMouseEcho(Vector2 touchWindowPoint, Vector2 mouseWindowPoint, bool anyMouseButtonHeld) =>
        anyMouseButtonHeld && Vector2.DistanceSquared(touchWindowPoint, mouseWindowPoint) < 0.25f;

    /// <summary>Appends a Unicode code point as UTF-16 (surrogate pairs above the basic plane); control characters are skipped.</summary>
    public static void AppendCodePoint(InputFeed feed, int codePoint)
    {
        if (codePoint < 0x20 || codePoint == 0x7F || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF)
        {
            return;
        }

        if (codePoint < 0x10000)
        {
            feed.TypeChar((char)codePoint);
            return;
        }

        int v = codePoint - 0x10000;
        feed.TypeChar((char)(0xD800 + (v >> 10)));
        feed.TypeChar((char)(0xDC00 + (v & 0x3FF)));
    }
}
