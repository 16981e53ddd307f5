using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;

namespace AssetGen.Dress;

/// <summary>
/// The app's icon for desktop menus: Maya's head with her own hair on a rounded pink tile, drawn once at 4× the
/// largest size and reduced to each of the sizes icon themes look for, so even 16 px keeps a clean face. The same
/// pictures make the Windows and macOS icon files.
/// </summary>
public sealed class AppIconGenerator : IAssetGenerator
{
    /// <summary>The sizes a freedesktop icon theme (hicolor) is searched at.</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    private const int Master = 1024;

    public string Name => "appicon";

    /// <summary>The Windows icon the program's executable carries (ApplicationIcon in src/DressUp/DressUp.csproj).</summary>
    public const string IcoPath = "Icons/dressupdolls.ico";

    /// <summary>The macOS icon of the .app bundle (tools/release/build-release.sh).</summary>
    public const string IcnsPath = "Icons/dressupdolls.icns";

    /// <summary>Where the icon of <paramref name="size"/> pixels lies below the Content folder.</summary>
    public static string PathFor(int size) => $"Icons/dressupdolls_{size}.png";

    public void Generate(string contentRoot)
    {
        var maya = Body.Dolls.Single(d => d.Id == "doll_maya");
        var hair = Head.Hairs().Single(h => h.Id == maya.DefaultHair);

        // The head box of the selection portrait, in the doll frame's units.
        var box = new SKRect(40, 30, 360, 330);
        using var master = NewBitmap(Master, Master);
        using (var c = new SKCanvas(master))
        {
            float radius = Master * 0.22f;
            using var tile = new SKPath();
            tile.AddRoundRect(new SKRect(Master * 0.03f, Master * 0.03f, Master * 0.97f, Master * 0.97f), radius, radius);
            Soft(c, tile, C("#FFB3D4"), Master * 0.012f, 0.3f);
            // The pigtails run past the tile's edge; they end at it, as on a sticker.
            c.ClipPath(tile, antialias: true);

            float scale = Master * 0.74f / box.Width;
            c.Translate(Master / 2f, Master / 2f - Master * 0.02f);
            c.Scale(scale);
            c.Translate(-box.MidX, -box.MidY);
            hair.Layers[0].Draw(c);
            Body.DrawHead(c, maya);
            hair.Layers[1].Draw(c);
        }

        using var image = SKImage.FromBitmap(master);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            using var icon = NewBitmap(size, size);
            using (var c = new SKCanvas(icon))
            using (var paint = new SKPaint { IsAntialias = true })
            {
                c.DrawImage(image, new SKRect(0, 0, Master, Master), new SKRect(0, 0, size, size), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            }

            pngs[size] = Output.PngBytes(icon, PathFor(size));
            Output.Bytes(contentRoot, PathFor(size), pngs[size]);
        }

        Output.Bytes(contentRoot, IcoPath, IconFiles.Ico(pngs));
        Output.Bytes(contentRoot, IcnsPath, IconFiles.Icns(pngs));
    }
}
