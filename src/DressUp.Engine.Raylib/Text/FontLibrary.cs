using DressUp.Engine.Platform;

namespace DressUp.Engine.Raylib.Text;

/// <summary>One slot of the fallback chain: the regular and bold files of a family and what it is there for.</summary>
/// <param name="Regular">File name of the regular weight (inside the fonts folder).</param>
/// <param name="Bold">File name of the bold weight; when missing the regular face is emboldened.</param>
/// <param name="Covers">What the slot is in the chain for (documentation and log lines).</param>
public readonly record struct FontSlot(string Regular, string Bold, string Covers);

/// <summary>
/// The fonts of the game and the fallback chain that picks, for each character, the first font
/// that has a glyph for it. One chain per weight; the slots are in the same order in both.
/// </summary>
/// <remarks>
/// The default chain (<see cref="DefaultChain"/>) puts the rounded Latin face first, then
/// Noto Sans (the rest of Latin, Greek, Cyrillic), Arabic, Hebrew, Devanagari, Thai, and last one
/// Noto Sans CJK subset that serves simplified and traditional Chinese, Japanese and Korean alike:
/// its Han glyphs default to the simplified-Chinese forms, and the shaper's language
/// (<see cref="TextRequest.Language"/>, or a guess from kana and Hangul in the paragraph) switches
/// them to the Japanese, Korean, Taiwanese or Hong Kong forms through the font's 'locl' lookups.
/// A missing or unreadable file is logged and skipped; the chain goes on without it.
/// Safe to share between threads once loaded.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    private readonly FontFace[] _regular;
    private readonly FontFace[] _bold;

    private FontLibrary(FontFace[] regular, FontFace[] bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>The chain the game ships with (files under Content/Fonts).</summary>
    public static IReadOnlyList<FontSlot> DefaultChain { get; } =
    [
        new("Quicksand-Medium.ttf", "Quicksand-Bold.ttf", "rounded Latin, Vietnamese and Central European letters"),
        new("NotoSans-Regular.ttf", "NotoSans-Bold.ttf", "remaining Latin, Greek, Cyrillic, punctuation"),
        new("NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf", "Arabic"),
        new("NotoSansHebrew-Regular.ttf", "NotoSansHebrew-Bold.ttf", "Hebrew"),
        new("NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf", "Devanagari"),
        new("NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf", "Thai"),
        new("NotoSansCJK-Regular.otf", "NotoSansCJK-Bold.otf", "Chinese (simplified and traditional), Japanese, Korean, symbols"),
    ];

    /// <summary>The packaged fonts folder next to the program: Content/Fonts.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    /// <summary>The regular chain, in fallback order.</summary>
    public IReadOnlyList<FontFace> Regular => _regular;

    /// <summary>The bold chain, in fallback order.</summary>
    public IReadOnlyList<FontFace> Bold => _bold;

    /// <summary>True when no font could be loaded at all (every text then draws nothing).</summary>
    public bool IsEmpty => _regular.Length == 0;

    /// <summary>The chain of one weight.</summary>
    public IReadOnlyList<FontFace> Chain(bool bold) => bold ? _bold : _regular;

    internal FontFace[] ChainArray(bool bold) => bold ? _bold : _regular;

    /// <summary>The first font of the weight's chain that has a glyph for the code point, or null.</summary>
    public FontFace? FindFace(int codepoint, bool bold)
    {
        var chain = ChainArray(bold);
        for (int i = 0; i < chain.Length; i++)
        {
            if (chain[i].HasGlyph(codepoint))
            {
                return chain[i];
            }
        }
        return null;
    }

    /// <summary>Loads <see cref="DefaultChain"/> from a folder (by default <see cref="DefaultFolder"/>).</summary>
    public static FontLibrary Load(string? folder = null, ILog? log = null) =>
        Load(folder ?? DefaultFolder, DefaultChain, log);

    /// <summary>
    /// Loads the given chain from a folder. Slots whose regular file is missing or unreadable are
    /// skipped with a warning; a slot without a usable bold file uses its regular face emboldened.
    /// </summary>
    public static FontLibrary Load(string folder, IReadOnlyList<FontSlot> chain, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(chain);
        var regular = new List<FontFace>(chain.Count);
        var bold = new List<FontFace>(chain.Count);
        foreach (var slot in chain)
        {
            byte[]? regularBytes = ReadFile(folder, slot.Regular, log);
            if (regularBytes is null)
            {
                continue;
            }

            var regularFace = FontFace.TryLoad(regularBytes, BaseName(slot.Regular), bold: false, syntheticBold: false, out string? error);
            if (regularFace is null)
            {
                log?.Warning($"Font file unreadable, skipped ({slot.Covers}): {Path.Combine(folder, slot.Regular)}: {error}");
                continue;
            }

            FontFace? boldFace = null;
            byte[]? boldBytes = ReadFile(folder, slot.Bold, log);
            if (boldBytes is not null)
            {
                boldFace = FontFace.TryLoad(boldBytes, BaseName(slot.Bold), bold: true, syntheticBold: false, out error);
                if (boldFace is null)
                {
                    log?.Warning($"Font file unreadable, regular face emboldened instead: {Path.Combine(folder, slot.Bold)}: {error}");
                }
            }

            boldFace ??= FontFace.TryLoadSyntheticBold(regularBytes, BaseName(slot.Regular), out _);
            regular.Add(regularFace);
            if (boldFace is not null)
            {
                bold.Add(boldFace);
            }
            else
            {
                bold.Add(regularFace);
            }
        }

        if (regular.Count == 0)
        {
            log?.Error($"No font could be loaded from {folder}: texts will not be drawn");
        }

        return new FontLibrary(regular.ToArray(), bold.ToArray());
    }

    private static byte[]? ReadFile(string folder, string fileName, ILog? log)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return null;
        }

        string path = Path.Combine(folder, fileName);
        try
        {
            if (!File.Exists(path))
            {
                log?.Warning($"Font file missing: {path}");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Font file could not be read: {path}: {ex.Message}");
            return null;
        }
    }

    private static string BaseName(string fileName) => Path.GetFileNameWithoutExtension(fileName);

    /// <inheritdoc />
    public void Dispose()
    {
        var seen = new HashSet<FontFace>();
        foreach (var face in _regular.Concat(_bold))
        {
            if (seen.Add(face))
            {
                face.Dispose();
            }
        }
    }
}
