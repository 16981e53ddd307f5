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
/// A missing file is logged and skipped when the library is made; the chain goes on without it.
/// Only the first font is read then: a later one is read the first time a text asks the chain for
/// a character none before it has (English text never reads the Arabic or CJK files), and an
/// unreadable one is logged then and covers nothing. Safe to share between threads.
/// </remarks>
public sealed class FontLibrary : IDisposable
{
    private readonly string _folder;
    private readonly FontSlot[] _slots;
    private readonly FontChain _regular;
    private readonly FontChain _bold;
    private readonly object _gate = new();
    private ILog? _log;

    private FontLibrary(string folder, FontSlot[] slots, ILog? log)
    {
        _folder = folder;
        _slots = slots;
        _log = log;
        _regular = new FontChain(this, bold: false);
        _bold = new FontChain(this, bold: true);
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

    /// <summary>Every usable regular face, in fallback order (reads every font file not read yet).</summary>
    public IReadOnlyList<FontFace> Regular => _regular.LoadAll();

    /// <summary>Every usable bold face, in fallback order (reads every font file not read yet).</summary>
    public IReadOnlyList<FontFace> Bold => _bold.LoadAll();

    /// <summary>Slots whose regular file was found when the library was made (their faces may not be read yet).</summary>
    public int SlotCount => _slots.Length;

    /// <summary>The font files read so far, regular and bold (emboldened regular faces not counted twice).</summary>
    public int FacesRead => _regular.ReadCount + _bold.ReadCount;

    /// <summary>True when no font could be loaded at all (every text then draws nothing).</summary>
    public bool IsEmpty => _slots.Length == 0;

    /// <summary>Every usable face of one weight, in fallback order (reads every font file not read yet).</summary>
    public IReadOnlyList<FontFace> Chain(bool bold) => bold ? Bold : Regular;

    internal FontChain ChainOf(bool bold) => bold ? _bold : _regular;

    /// <summary>The first font of the weight's chain that has a glyph for the code point, or null.</summary>
    public FontFace? FindFace(int codepoint, bool bold)
    {
        var chain = ChainOf(bold);
        for (int i = 0; i < chain.Count; i++)
        {
            if (chain[i] is { } face && face.HasGlyph(codepoint))
            {
                return face;
            }
        }
        return null;
    }

    /// <summary>Loads <see cref="DefaultChain"/> from a folder (by default <see cref="DefaultFolder"/>).</summary>
    public static FontLibrary Load(string? folder = null, ILog? log = null) =>
        Load(folder ?? DefaultFolder, DefaultChain, log);

    /// <summary>
    /// Makes the chain from a folder. Slots whose regular file is missing are skipped with a warning; the first
    /// slot whose regular file reads is read now (unreadable ones before it are skipped with a warning), the others
    /// when first needed. A slot without a usable bold file uses its regular face emboldened.
    /// </summary>
    public static FontLibrary Load(string folder, IReadOnlyList<FontSlot> chain, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(chain);
        var present = new List<FontSlot>(chain.Count);
        foreach (var slot in chain)
        {
            if (string.IsNullOrEmpty(slot.Regular))
            {
                continue;
            }

            string path = Path.Combine(folder, slot.Regular);
            if (!File.Exists(path))
            {
                log?.Warning($"Font file missing: {path}");
                continue;
            }

            present.Add(slot);
        }

        // The first font serves every line's metrics: it is read now, and slots before it that cannot be read go.
        while (present.Count > 0)
        {
            var probe = new FontLibrary(folder, present.ToArray(), log);
            if (probe._regular[0] is not null)
            {
                return probe;
            }

            present.RemoveAt(0);
        }

        log?.Error($"No font could be loaded from {folder}: texts will not be drawn");
        return new FontLibrary(folder, [], log);
    }

    /// <summary>Where the faces read from now on report a file that cannot be read (a library made before the log was).</summary>
    internal void LogTo(ILog log)
    {
        lock (_gate)
        {
            _log ??= log;
        }
    }

    /// <summary>Reads slot <paramref name="index"/> of one weight (under the library's lock); null when it cannot be read.</summary>
    private FontFace? ReadFace(int index, bool bold)
    {
        var slot = _slots[index];
        if (!bold)
        {
            byte[]? bytes = ReadFile(_folder, slot.Regular, _log);
            if (bytes is null)
            {
                return null;
            }

            var face = FontFace.TryLoad(bytes, BaseName(slot.Regular), bold: false, syntheticBold: false, out string? error);
            if (face is null)
            {
                _log?.Warning($"Font file unreadable, skipped ({slot.Covers}): {Path.Combine(_folder, slot.Regular)}: {error}");
            }

            return face;
        }

        // A slot is usable in bold only when its regular face is.
        if (_regular[index] is not { } regular)
        {
            return null;
        }

        FontFace? boldFace = null;
        byte[]? boldBytes = ReadFile(_folder, slot.Bold, _log);
        if (boldBytes is not null)
        {
            boldFace = FontFace.TryLoad(boldBytes, BaseName(slot.Bold), bold: true, syntheticBold: false, out string? error);
            if (boldFace is null)
            {
                _log?.Warning($"Font file unreadable, regular face emboldened instead: {Path.Combine(_folder, slot.Bold)}: {error}");
            }
        }

        if (boldFace is null && ReadFile(_folder, slot.Regular, _log) is { } regularBytes)
        {
            boldFace = FontFace.TryLoadSyntheticBold(regularBytes, BaseName(slot.Regular), out _);
        }

        return boldFace ?? regular;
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
            return BoundedFile.ReadAllBytes(path, FileCap.Font);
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
        foreach (var face in _regular.Loaded().Concat(_bold.Loaded()))
        {
            if (seen.Add(face))
            {
                face.Dispose();
            }
        }
    }

    /// <summary>
    /// One weight's chain, slot by slot: a slot's face is read the first time it is asked for, and null when its
    /// file cannot be read (such a slot covers nothing). The indices are the library's slots, the same in both weights.
    /// </summary>
    internal sealed class FontChain
    {
        private readonly FontLibrary _library;
        private readonly bool _bold;
        private readonly FontFace?[] _faces;
        private readonly bool[] _tried;

        public FontChain(FontLibrary library, bool bold)
        {
            _library = library;
            _bold = bold;
            _faces = new FontFace?[library._slots.Length];
            _tried = new bool[library._slots.Length];
        }

        public int Count => _faces.Length;

        /// <summary>The slot's face, read now if it was not yet; null when it cannot be read.</summary>
        public FontFace? this[int index]
        {
            get
            {
                if (Volatile.Read(ref _tried[index]))
                {
                    return _faces[index];
                }

                lock (_library._gate)
                {
                    if (!_tried[index])
                    {
                        _faces[index] = _library.ReadFace(index, _bold);
                        Volatile.Write(ref _tried[index], true);
                    }

                    return _faces[index];
                }
            }
        }

        /// <summary>Faces read from a file of this weight (a bold slot that fell back to the regular face does not count).</summary>
        public int ReadCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _faces.Length; i++)
                {
                    if (Volatile.Read(ref _tried[i]) && _faces[i] is { } face && face.IsBold == _bold)
                    {
                        n++;
                    }
                }

                return n;
            }
        }

        public FontFace[] LoadAll()
        {
            var all = new List<FontFace>(_faces.Length);
            for (int i = 0; i < _faces.Length; i++)
            {
                if (this[i] is { } face)
                {
                    all.Add(face);
                }
            }

            return all.ToArray();
        }

        public IEnumerable<FontFace> Loaded()
        {
            for (int i = 0; i < _faces.Length; i++)
            {
                if (Volatile.Read(ref _tried[i]) && _faces[i] is { } face)
                {
                    yield return face;
                }
            }
        }
    }
}
