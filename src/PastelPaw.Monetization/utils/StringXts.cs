using System.Globalization;
using DressUp.Engine;
using EngineColor = DressUp.Engine.Core.Color;

namespace PastelPaw.Monetization.Utils;

/// <summary>Text decorations and the editor-only trace log.</summary>
public static class StringXts
{
    /// <summary>An editor-only trace: silent in every device and desktop build.</summary>
    public static void LogEditor(this string value)
    {
        if (IsEditorRun())
        {
            Log.Info(value);
        }
    }

    /// <summary>An editor-only trace in a colour: silent in every device and desktop build.</summary>
    public static void LogEditor(this string value, EngineColor color)
    {
        if (IsEditorRun())
        {
            Log.Info(value.Color(color));
        }
    }

    /// <summary>The text wrapped for rich-text display: "&lt;color=#RRGGBB&gt;text&lt;/color&gt;" (alpha dropped).</summary>
    public static string Color(this string value, EngineColor color) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>", ToHexRgb(color), value);

    private static string ToHexRgb(EngineColor color) =>
        color.R8.ToString("X2", CultureInfo.InvariantCulture)
        + color.G8.ToString("X2", CultureInfo.InvariantCulture)
        + color.B8.ToString("X2", CultureInfo.InvariantCulture);

    private static bool IsEditorRun()
    {
        return Services.Running && Services.Application.IsEditor;
    }
}
