namespace DressUp.Engine.Raylib.Text;

/// <summary>
/// The pixels of one rasterised text: RGBA8, straight (not premultiplied) alpha, row-major with
/// the top row first, <c>Width * Height * 4</c> bytes. Every pixel carries the request's colour in
/// its RGB bytes and the glyph coverage times the colour's alpha in its A byte, so bilinear
/// filtering of the texture never darkens the edges.
/// </summary>
/// <remarks>
/// With a box (<see cref="TextRequest.BoxWidth"/>/<see cref="TextRequest.BoxHeight"/> above 0) that
/// side of the bitmap is exactly the box and text beyond it is clipped. A side sized to the text
/// gets a small transparent margin so that glyph parts reaching outside their advance (accents,
/// swashes) are not cut; <see cref="OffsetX"/>/<see cref="OffsetY"/> tell where the text box starts
/// inside the bitmap, so the bitmap is drawn at (box.X - OffsetX, box.Y - OffsetY).
/// A text with nothing to draw (empty or only spaces) gives an empty result: 0 x 0, no pixels.
/// </remarks>
public sealed class RasterizedText
{
    internal RasterizedText(int width, int height, byte[] pixels, int offsetX, int offsetY, TextSize size, int missingGlyphs)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        OffsetX = offsetX;
        OffsetY = offsetY;
        TextSize = size;
        MissingGlyphCount = missingGlyphs;
    }

    /// <summary>Bitmap width in pixels.</summary>
    public int Width { get; }

    /// <summary>Bitmap height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA8 pixels, straight alpha, top row first; <c>Width * Height * 4</c> bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>Horizontal position of the text box's left edge inside the bitmap (the margin of a side sized to the text; 0 in a box).</summary>
    public int OffsetX { get; }

    /// <summary>Vertical position of the text box's top edge inside the bitmap (the margin of a side sized to the text; 0 in a box).</summary>
    public int OffsetY { get; }

    /// <summary>The measured size of the laid-out text (independent of the box).</summary>
    public TextSize TextSize { get; }

    /// <summary>Characters that no font of the chain could draw (shown as the primary font's missing-glyph box).</summary>
    public int MissingGlyphCount { get; }

    /// <summary>True when there is nothing to draw (0 x 0).</summary>
    public bool IsEmpty => Width == 0 || Height == 0;

    /// <summary>The alpha byte of a pixel (0 outside the bitmap).</summary>
    public byte AlphaAt(int x, int y) =>
        x < 0 || y < 0 || x >= Width || y >= Height ? (byte)0 : Pixels[((y * Width) + x) * 4 + 3];
}
