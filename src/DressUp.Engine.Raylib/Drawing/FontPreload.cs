using DressUp.Engine.Raylib.Text;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// The packaged fonts (the first of the chain; the others when a text needs them) read on a worker before any
/// engine exists: the early window starts them while the game is composed, and the text drawer of the window that
/// takes it over takes them, when they came from the folder it reads.
/// </summary>
internal sealed class FontPreload
{
    private readonly object _gate = new();
    private readonly string _folder;
    private Task<(FontLibrary Fonts, TextRasterizer Rasterizer)>? _task;

    private FontPreload(string folder)
    {
        _folder = folder;
        _task = Task.Run(() =>
        {
            var fonts = FontLibrary.Load(folder);
            var rasterizer = new TextRasterizer(fonts);
            rasterizer.Rasterize(new TextRequest("Aa", 16f, TextColor.White));
            return (fonts, rasterizer);
        });
    }

    public static FontPreload Start(string folder) => new(folder);

    /// <summary>The fonts when they came from <paramref name="folder"/> complete, once (else the caller loads them, logging what is wrong).</summary>
    public (FontLibrary, TextRasterizer)? TakeFor(string folder)
    {
        Task<(FontLibrary Fonts, TextRasterizer Rasterizer)>? task;
        lock (_gate)
        {
            task = _task;
            if (task is null || !string.Equals(Path.GetFullPath(_folder), Path.GetFullPath(folder), StringComparison.Ordinal))
            {
                return null;
            }

            _task = null;
        }

#pragma warning disable RS0030 // the first text needs the fonts: a start-up join of the preload begun before the window opened
        var (fonts, rasterizer) = task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        // Every file of the chain was there; the ones not read yet are read when a text needs them.
        if (fonts.SlotCount == FontLibrary.DefaultChain.Count && !fonts.IsEmpty)
        {
            return (fonts, rasterizer);
        }

        rasterizer.Dispose();
        fonts.Dispose();
        return null;
    }
}
