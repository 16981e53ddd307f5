using System.Globalization;
using DressUp.Engine.Platform;
using DressUp.Engine.UserInput;

namespace DressUp.Engine.Raylib.Platform;

/// <summary>
/// Where a window sits on the desktop and how large its client area is, in screen pixels; kept in a small text file
/// of the data folder between runs ("X Y WIDTH HEIGHT").
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Room a window needs around its client area on a desktop: the title bar above, the borders.</summary>
    public const int FrameHeight = 32, FrameWidth = 8;

    /// <summary>
    /// The placement that shows a window asked for at <paramref name="width"/> × <paramref name="height"/> (at
    /// <paramref name="x"/>, <paramref name="y"/> when given) whole inside <paramref name="workArea"/>: shrunk
    /// keeping its shape when it is larger, moved in when it hangs over an edge, centred when no position is given.
    /// </summary>
    public static WindowPlacement Fit(int? x, int? y, int width, int height, Rect workArea)
    {
        float roomW = Math.Max(160, workArea.Width - FrameWidth), roomH = Math.Max(160, workArea.Height - FrameHeight);
        float k = Math.Min(1f, Math.Min(roomW / Math.Max(1, width), roomH / Math.Max(1, height)));
        int w = Math.Clamp((int)MathF.Round(width * k), 1, (int)roomW), h = Math.Clamp((int)MathF.Round(height * k), 1, (int)roomH);
        int left = (int)workArea.X + FrameWidth / 2, top = (int)workArea.Y + FrameHeight;
        int right = (int)(workArea.X + workArea.Width) - FrameWidth / 2, bottom = (int)(workArea.Y + workArea.Height);
        int px = x ?? (left + right - w) / 2;
        int py = y ?? (top + bottom - h) / 2;
        px = Math.Clamp(px, left, Math.Max(left, right - w));
        py = Math.Clamp(py, top, Math.Max(top, bottom - h));
        return new WindowPlacement(px, py, w, h);
    }

    /// <summary>The text kept in the file.</summary>
    public string Format() => string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height}");

    /// <summary>Reads <see cref="Format"/>'s text; null when it is not four numbers with a positive size.</summary>
    public static WindowPlacement? Parse(string? text)
    {
        string[] parts = (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4)
        {
            return null;
        }

        int[] n = new int[4];
        for (int i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
            {
                return null;
            }
        }

        return n[2] is > 0 and <= 16384 && n[3] is > 0 and <= 16384 ? new WindowPlacement(n[0], n[1], n[2], n[3]) : null;
    }

    /// <summary>The placement stored at <paramref name="path"/>; null (a warning logged when the file is damaged) otherwise.</summary>
    public static WindowPlacement? Load(string path, ILog? log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = BoundedFile.ReadAllText(path, FileCap.Settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Window - the last placement could not be read from " + path + ": " + e.Message);
            return null;
        }

        var p = Parse(text);
        if (p is null)
        {
            log?.Warning("Window - the last placement in " + path + " is not four numbers; the window opens at its default size");
        }

        return p;
    }

    /// <summary>Stores the placement at <paramref name="path"/> in one step (never half a file); a failure is a warning.</summary>
    public void Save(string path, ILog log)
    {
        try
        {
            AtomicFile.WriteText(path, Format());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Window - the placement could not be kept in " + path + ": " + e.Message);
        }
    }

    /// <summary>F11, or Alt+Enter, pressed this frame: the keys that switch between a window and full screen.</summary>
    public static bool WantsFullscreenToggle(InputState input) =>
        input.GetKeyDown(Key.F11) || ((input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) && input.GetKeyDown(Key.Enter));
}
