using System.Runtime.InteropServices;
using HarfBuzzSharp;
using SkiaSharp;

namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// One loaded font file: the HarfBuzz face and font that shape with it and the Skia typeface that
/// draws its glyphs (both read the same bytes, so glyph ids agree). Immutable once loaded and safe
/// to use from several threads.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private bool _disposed;

    private FontFace(string name, bool bold, bool syntheticBold, Blob blob, Face face, Font font, SKTypeface typeface)
    {
        Name = name;
        IsBold = bold;
        SyntheticBold = syntheticBold;
        _blob = blob;
        _face = face;
        HbFont = font;
        Typeface = typeface;
        UnitsPerEm = face.UnitsPerEm;
        if (font.TryGetHorizontalFontExtents(out var extents) && extents.Ascender - extents.Descender > 0)
        {
            Ascent = extents.Ascender / (float)UnitsPerEm;
            Descent = -extents.Descender / (float)UnitsPerEm;
        }
        else
        {
            Ascent = 0.9f;
            Descent = 0.25f;
        }
    }

    /// <summary>The file name without extension (for example "NotoSansArabic-Bold").</summary>
    public string Name { get; }

    /// <summary>True for the bold member of a chain slot (real bold file or emboldened regular).</summary>
    public bool IsBold { get; }

    /// <summary>True when the slot had no bold file and this regular face is drawn emboldened.</summary>
    public bool SyntheticBold { get; }

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Ascent above the baseline as a fraction of the font size (from the font's horizontal extents).</summary>
    public float Ascent { get; }

    /// <summary>Descent below the baseline as a fraction of the font size (positive).</summary>
    public float Descent { get; }

    /// <summary>
    /// The ascent a line gives this font: <see cref="Ascent"/>, capped at 1.15 em. Noto Sans
    /// Arabic reserves 1.37 em above and 0.74 em below for the tallest stacks of marks, which would
    /// space Arabic lines almost twice as far apart as Latin ones; ordinary vowelled text stays
    /// within the caps, and ink beyond them lands in the bitmap margin (or is clipped by a box edge).
    /// </summary>
    public float LineAscent => MathF.Min(Ascent, MaxLineAscent);

    /// <summary>The descent a line gives this font: <see cref="Descent"/>, capped at 0.5 em (see <see cref="LineAscent"/>).</summary>
    public float LineDescent => MathF.Min(Descent, MaxLineDescent);

    private const float MaxLineAscent = 1.15f;
    private const float MaxLineDescent = 0.5f;

    internal Font HbFont { get; }

    internal SKTypeface Typeface { get; }

    /// <summary>True when the font maps the code point to a glyph of its own.</summary>
    public bool HasGlyph(int codepoint) => HbFont.TryGetNominalGlyph((uint)codepoint, out uint glyph) && glyph != 0;

    /// <summary>
    /// Reads a font file. Returns null (and the reason) when the bytes are not a font that both
    /// HarfBuzz and Skia can use; never throws for bad data.
    /// </summary>
    internal static FontFace? TryLoad(byte[] bytes, string name, bool bold, bool syntheticBold, out string? error)
    {
        error = null;
        Blob? blob = null;
        Face? face = null;
        Font? font = null;
        SKTypeface? typeface = null;
        try
        {
            blob = CreateBlob(bytes);
            face = new Face(blob, 0);
            if (face.GlyphCount <= 0 || face.UnitsPerEm <= 0)
            {
                error = "not a font file HarfBuzz can read";
                return null;
            }

            face.MakeImmutable();
            font = new Font(face);
            // Shaping at the em size keeps positions exact integers in design units; they are
            // scaled to pixels afterwards, so one shaping serves every font size.
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            font.SetFunctionsOpenType();

            using (var data = SKData.CreateCopy(bytes))
            {
                typeface = SKTypeface.FromData(data, 0);
            }

            if (typeface is null || typeface.GlyphCount <= 0)
            {
                error = "not a font file Skia can read";
                return null;
            }

            var loaded = new FontFace(name, bold, syntheticBold, blob, face, font, typeface);
            blob = null;
            face = null;
            font = null;
            typeface = null;
            return loaded;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            error = ex.Message;
            return null;
        }
        finally
        {
            typeface?.Dispose();
            font?.Dispose();
            face?.Dispose();
            blob?.Dispose();
        }
    }

    /// <summary>
    /// A blob over a native copy of the bytes, freed with the blob: HarfBuzz keeps reading the
    /// memory for as long as the face lives, so it must not be a movable managed array.
    /// </summary>
    private static Blob CreateBlob(byte[] bytes)
    {
        IntPtr memory = Marshal.AllocHGlobal(bytes.Length);
        try
        {
            Marshal.Copy(bytes, 0, memory, bytes.Length);
            var blob = new Blob(memory, bytes.Length, MemoryMode.ReadOnly, () => Marshal.FreeHGlobal(memory));
            blob.MakeImmutable();
            return blob;
        }
        catch
        {
            Marshal.FreeHGlobal(memory);
            throw;
        }
    }

    /// <summary>An emboldened twin of this regular face for a slot without a bold file (shares nothing mutable).</summary>
    internal static FontFace? TryLoadSyntheticBold(byte[] bytes, string name, out string? error) =>
        TryLoad(bytes, name, bold: true, syntheticBold: true, out error);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Typeface.Dispose();
        HbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
