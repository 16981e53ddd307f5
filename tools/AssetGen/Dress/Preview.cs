/*
 * Renders one doll with the chosen items to a PNG file. Write indexes the items by id, gathers and
 * sorts the wanted layers, then paints them in two passes with the body between: orders below 100
 * behind it, the rest in front.
 */
using AssetGen.Common;
using SkiaSharp;

namespace AssetGen.Dress;

/// <summary>
/// Composes a doll wearing items straight from the drawing code, for checking the art without the game:
/// AssetGen --preview out.png DOLL_INDEX ITEM_ID...
/// </summary>
public static class Preview
{
    public static void Write(string path, int dollIndex, IEnumerable<string> itemIds)
    {
        var items = new Dictionary<string, ItemDef>();
        foreach (var g in DressUpArtGenerator.Groups())
        {
            foreach (var it in g.Items)
            {
                // A repeated id replaces the earlier item instead of throwing.
                items[it.Id] = it;
            }
        }

        var layers = new List<(int Order, LayerDef Layer)>();
        foreach (string id in itemIds)
        {
            // An unknown id throws here, before any file is written.
            foreach (var l in items[id].Layers)
            {
                // Only layers on a doll-sized canvas share the body's coordinates; pets and stage
                // pieces are left out.
                if (l.CanvasW == Frame.W && l.CanvasH == Frame.H)
                {
                    layers.Add((l.Order, l));
                }
            }
        }

        // This sort is not stable, so layers of equal order may change places.
        layers.Sort((a, b) => a.Order.CompareTo(b.Order));
        using var bmp = Art.NewBitmap(Frame.W, Frame.H);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(new SKColor(235, 245, 255));
            foreach (var (order, l) in layers)
            {
                if (order < 100)
                {
                    l.Draw(c);
                }
            }

            Body.Draw(c, Body.Dolls[dollIndex]);
            foreach (var (order, l) in layers)
            {
                if (order >= 100)
                {
                    l.Draw(c);
                }
            }
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
