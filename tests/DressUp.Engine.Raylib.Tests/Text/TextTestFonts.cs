/*
 * Locates the font folder, loads the library and builds one rasteriser that the text tests share,
 * then measures what that rasteriser draws. Asking for the rasteriser pulls in the library, which
 * pulls in the folder search, so nothing touches the disk until a test first needs it. The ink
 * helpers scan the alpha of a finished text pixel by pixel and treat a pixel as ink when its alpha
 * reaches a threshold. They keep no state between calls.
 */
using System.Runtime.CompilerServices;
using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Tests.Text;

/// <summary>The committed fonts, loaded once for every text test (the rasteriser is thread-safe).</summary>
internal static class TextTestFonts
{
    /// <summary>
    /// Lazy runs the search once, even when tests on several threads ask together. A failure is
    /// kept too: if the folder is not found, later reads throw the same exception instead of
    /// searching again.
    /// </summary>
    private static readonly Lazy<string> FolderPath = new(FindFolder);
    private static readonly Lazy<FontLibrary> SharedLibrary = new(() => FontLibrary.Load(Folder));
    /// <summary>
    /// Goes through the Library property, so the rasteriser uses the same library instance that
    /// tests get from it.
    /// </summary>
    private static readonly Lazy<TextRasterizer> SharedRasterizer = new(() => new TextRasterizer(Library));

    /// <summary>src/DressUp/Content/Fonts of this checkout.</summary>
    public static string Folder => FolderPath.Value;

    public static FontLibrary Library => SharedLibrary.Value;

    public static TextRasterizer Rasterizer => SharedRasterizer.Value;

    private static string FindFolder()
    {
        // Above the test binaries, or above this source file (the checkout it was built from).
        foreach (string start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(SourceFile()) ?? "" })
        {
            // Climbs one directory at a time. Parent is null above the drive root, which ends the
            // climb and moves on to the next starting point.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "src", "DressUp", "Content", "Fonts");
                // Looks for the regular font of the first default chain entry, not just the
                // directory, so a folder of the right name without that font is passed over.
                if (File.Exists(Path.Combine(candidate, FontLibrary.DefaultChain[0].Regular)))
                {
                    return candidate;
                }
            }
        }
        throw new DirectoryNotFoundException("src/DressUp/Content/Fonts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The compiler fills in the path of the calling file, here this one, because FindFolder passes
    /// no argument. Passing one would defeat it.
    /// </summary>
    private static string SourceFile([CallerFilePath] string path = "") => path;
}

/// <summary>Reading ink out of rasterised text.</summary>
internal static class Ink
{
    /// <summary>Pixels whose alpha reaches the threshold.</summary>
    public static int Count(RasterizedText text, byte threshold = 1)
    {
        int count = 0;
        for (int y = 0; y < text.Height; y++)
        {
            for (int x = 0; x < text.Width; x++)
            {
                if (text.AlphaAt(x, y) >= threshold)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The bounding box of the ink (x0, y0, x1, y1 inclusive), or null when there is none.</summary>
    public static (int X0, int Y0, int X1, int Y1)? Bounds(RasterizedText text, byte threshold = 1)
    {
        // The minima start above and the maxima below any real coordinate, so the first ink pixel
        // sets all four. x1 still being -1 at the end means no pixel qualified.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < text.Height; y++)
        {
            for (int x = 0; x < text.Width; x++)
            {
                if (text.AlphaAt(x, y) < threshold)
                {
                    continue;
                }

                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    /// <summary>Ink pixels inside a column range.</summary>
    public static int CountInColumns(RasterizedText text, int fromX, int toX, byte threshold = 1)
    {
        int count = 0;
        for (int y = 0; y < text.Height; y++)
        {
            // The range is clipped to the texture, and toX is exclusive: 10 to 20 covers columns
            // 10 through 19. A reversed or fully outside range counts nothing.
            for (int x = Math.Max(0, fromX); x < Math.Min(text.Width, toX); x++)
            {
                if (text.AlphaAt(x, y) >= threshold)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Separate blobs of ink (8-connected pixels at or above the threshold).</summary>
    public static int Blobs(RasterizedText text, byte threshold = 96)
    {
        // One flag per pixel, stored row by row: in a text 10 wide, pixel (3, 2) is at index 23.
        bool[] seen = new bool[text.Width * text.Height];
        var stack = new Stack<(int, int)>();
        int blobs = 0;
        for (int y = 0; y < text.Height; y++)
        {
            for (int x = 0; x < text.Width; x++)
            {
                if (seen[(y * text.Width) + x] || text.AlphaAt(x, y) < threshold)
                {
                    continue;
                }

                // An unseen ink pixel reached by the scan belongs to no earlier blob, because the
                // fill below marks a whole blob before the scan goes on.
                blobs++;
                stack.Push((x, y));
                seen[(y * text.Width) + x] = true;
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            // The offset (0, 0) gives the pixel itself, which is already marked
                            // and so is skipped.
                            int nx = cx + dx, ny = cy + dy;
                            if (nx < 0 || ny < 0 || nx >= text.Width || ny >= text.Height)
                            {
                                continue;
                            }

                            int i = (ny * text.Width) + nx;
                            if (seen[i] || text.AlphaAt(nx, ny) < threshold)
                            {
                                continue;
                            }

                            // Marked when pushed, not when popped, so a pixel with several ink
                            // neighbours enters the stack only once.
                            seen[i] = true;
                            stack.Push((nx, ny));
                        }
                    }
                }
            }
        }
        return blobs;
    }
}
