/*
 * Builds the picture set of the dress-up game and the catalogue that describes it. Generate
 * collects the item definitions from Groups, indexes them by id, then draws the dolls first and
 * the items after them. Each picture passes through CropAndWrite, which trims it to its opaque
 * part and returns a layer entry saying where the trimmed picture belongs, so picture and position
 * come from the same crop. Item icons are drawn afresh from the layers, while doll portraits are
 * scaled from a bitmap by FitIcon. The catalogue is serialized last, from the entries gathered on
 * the way, so a failure while drawing leaves it unwritten.
 */
using System.Globalization;
using System.Text.Json;
using AssetGen.Common;
using SkiaSharp;
using static AssetGen.Common.Art;

namespace AssetGen.Dress;

/// <summary>
/// Draws the dolls and every item with its icon, and writes Game/catalogue.json: which pictures make
/// each item, where they sit, their sorting orders and tap shapes.
/// </summary>
public sealed class DressUpArtGenerator : IAssetGenerator
{
    public string Name => "dressup";

    public const int IconSize = 112;

    /// <summary>
    /// List order matters: groups, and items within them, reach the catalogue in the order given
    /// here. The second argument of each group names the item whose icon the group borrows, so it
    /// has to be the id of an item that gets an icon written.
    /// </summary>
    public static IReadOnlyList<GroupDef> Groups()
    {
        // Ten groups a child who cannot read yet tells apart by their pictures: what goes on the head, the body, the
        // legs, the feet, the jewellery box, the toy box and the world around the doll.
        var groups = new List<GroupDef>
        {
            new("hair", "hair_long_brown", Head.Hairs()),
            new("dresses", "dress_princess_pink", Clothes.Dresses()),
            new("tops", "top_tee_pink", [.. Clothes.Tops(), .. Clothes.Shirts(), .. Clothes.Jackets()]),
            new("bottoms", "skirt_tutu_pink", [.. Clothes.Bottoms(), .. Clothes.Stockings()]),
            new("shoes", "shoes_sneakers", Clothes.Shoes()),
            new("hats", "hat_crown_gold", [.. Head.Hats(), .. Head.Glasses()]),
            new("jewellery", "necklace_pearls", [.. Head.Necklaces(), .. Head.EarRings(), .. Hands.Accessories(), .. Clothes.Scarves(), .. Clothes.Belts()]),
            new("toys", "held_teddy", [.. Hands.Held(), .. Stage.Pets()]),
            new("backgrounds", "bg_meadow", Stage.Backgrounds()),
            new("decorations", "decor_sun", Stage.Decorations()),
        };
        for (int i = 0; i < groups.Count; i++)
        {
            var items = new List<ItemDef>();
            foreach (var it in groups[i].Items)
            {
                // Only the first slot decides. The with expression makes a copy, so the definition
                // handed over by the other class keeps its own Icon value, and items in other
                // slots keep the framing they came with.
                items.Add(it.Slots[0] is "Shoes" or "Gloves" or "Bracers" ? it with { Icon = IconFrame.Pair } : it);
            }

            groups[i] = groups[i] with { Items = items };
        }
        return groups;
    }

    /// <summary>Put on every doll: the stage. Clothes are each doll's own (<see cref="Outfits"/>).</summary>
    public static readonly string[] ItemsEquippedByDefault = { "bg_meadow", "decor_podium" };

    /// <summary>What each doll of <see cref="Body.Dolls"/> wears on the start screen, and so when a game starts with her.</summary>
    public static readonly string[][] Outfits =
    {
        new[] { "top_tee_pink", "skirt_tutu_pink", "shoes_ballet_pink" },
        new[] { "dress_sun_yellow", "shoes_sneakers", "hat_bow_red" },
        new[] { "dress_party_lilac", "shoes_glitter_gold", "hat_crown_gold" },
        new[] { "top_stripes_blue", "skirt_pleated_blue", "socks_knee_white", "shoes_sneakers" },
    };
    public static readonly string[] SlotsThatCantBeEmpty = { "Hair" };

    public void Generate(string contentRoot)
    {
        var groups = Groups();
        var itemsById = new Dictionary<string, ItemDef>();
        foreach (var g in groups)
        {
            foreach (var it in g.Items)
            {
                // Ids double as file names and catalogue keys, so Add is used for its exception on
                // a duplicate, which stops the run before any picture is written.
                itemsById.Add(it.Id, it);
            }
        }

        var dolls = new List<CatalogueDollEntry>();
        for (int i = 0; i < Body.Dolls.Length; i++)
        {
            var d = Body.Dolls[i];
            // Outfits are matched to dolls by index, so adding or reordering a doll means changing
            // both arrays together. DefaultHair must be the id of an item in the groups, or the
            // lookup throws.
            dolls.Add(WriteDoll(contentRoot, d, itemsById[d.DefaultHair], Outfits[i]));
        }

        var catalogueGroups = new List<CatalogueGroupEntry>();
        var items = new List<CatalogueItemEntry>();
        foreach (var g in groups)
        {
            var ids = new List<string>();
            foreach (var it in g.Items)
            {
                ids.Add(it.Id);
                items.Add(WriteItem(contentRoot, it));
            }
            catalogueGroups.Add(new CatalogueGroupEntry(g.Id, IconPath(g.IconItem), ids));
        }

        var catalogue = new CatalogueFile(Frame.Ppu, Vec(Stage.DollX, Stage.DollY), dolls, catalogueGroups, items, ItemsEquippedByDefault, SlotsThatCantBeEmpty);
        Output.Text(contentRoot, "Game/catalogue.json", JsonSerializer.Serialize(catalogue, AssetGenJsonContext.Default.CatalogueFile) + "\n");
    }

    private static string IconPath(string itemId) => $"Game/icons/{itemId}.png";

    private static double[] Vec(float x, float y) => [Round(x), Round(y)];

    /// <summary>
    /// Widening to double before rounding keeps float noise out of the JSON: 0.1f widens to about
    /// 0.100000001, which rounds to 0.1.
    /// </summary>
    private static double Round(float v) => Math.Round((double)v, 3, MidpointRounding.AwayFromZero);

    private static CatalogueDollEntry WriteDoll(string contentRoot, DollLook d, ItemDef hair, string[] outfit)
    {
        using var bmp = NewBitmap(Frame.W, Frame.H);
        using (var c = new SKCanvas(bmp))
        {
            Body.Draw(c, d);
        }

        // The body is already drawn on the bitmap, so this layer has an empty draw action and only
        // supplies the sorting order and the default frame size, scale and centre that
        // CropAndWrite calculates with.
        var layer = new LayerDef("", 100, _ => { });
        var bodyLayer = CropAndWrite(contentRoot, $"Game/dolls/{d.Id}.png", bmp, layer, collider: true);

        // The selection portrait shows the doll's head with its own hair, as the child will see her.
        using var portrait = NewBitmap(Frame.W, Frame.H);
        using (var c = new SKCanvas(portrait))
        {
            // The head goes between the two hair layers: the first lies behind it, the second
            // falls over it. A doll's default hair therefore needs at least two layers, in that
            // order.
            hair.Layers[0].Draw(c);
            Body.DrawHead(c, d);
            hair.Layers[1].Draw(c);
        }
        using (var icon = FitIcon(portrait, new SKRectI(40, 30, 360, 330), 192))
        {
            Output.Png(contentRoot, $"Game/dolls/{d.Id}_portrait.png", icon);
        }

        // The default hair is put in front of the outfit here, so the Outfits rows don't list it.
        return new CatalogueDollEntry(d.Id, $"Game/dolls/{d.Id}_portrait.png", [bodyLayer], [.. outfit.Prepend(d.DefaultHair)]);
    }

    private static CatalogueItemEntry WriteItem(string contentRoot, ItemDef it)
    {
        var layers = new List<CatalogueLayerEntry>();
        foreach (var l in it.Layers)
        {
            using var bmp = NewBitmap(l.CanvasW, l.CanvasH);
            using (var c = new SKCanvas(bmp))
            {
                l.Draw(c);
            }

            // Layers of one item need different suffixes, otherwise a later layer overwrites the
            // picture of an earlier one.
            string file = l.Suffix.Length == 0 ? $"Game/items/{it.Id}.png" : $"Game/items/{it.Id}_{l.Suffix}.png";
            layers.Add(CropAndWrite(contentRoot, file, bmp, l, l.Collider));
        }
        WriteIcon(contentRoot, it);
        return new CatalogueItemEntry(it.Id, it.Slots, IconPath(it.Id), it.Anchor, layers);
    }

    /// <summary>Crops the picture, writes it and describes the layer: position of the sprite centre, order, tap shape.</summary>
    private static CatalogueLayerEntry CropAndWrite(string contentRoot, string file, SKBitmap bmp, LayerDef l, bool collider)
    {
        var r = OpaqueBounds(bmp);
        if (r.IsEmpty)
        {
            throw new InvalidOperationException("Nothing drawn for " + file);
        }
        // One transparent pixel around the picture keeps its soft edge from being clamped by the sampler.
        r = new SKRectI(Math.Max(0, r.Left - 1), Math.Max(0, r.Top - 1), Math.Min(bmp.Width, r.Right + 1), Math.Min(bmp.Height, r.Bottom + 1));
        using var cropped = Crop(bmp, r);
        Output.Png(contentRoot, file, cropped);
        float cx = r.Left + r.Width / 2f, cy = r.Top + r.Height / 2f;
        // Pixel rows grow downwards but world y grows upwards, hence the swapped subtraction for
        // y. On a 400 × 800 canvas at 100 pixels per unit centred on 0, a crop centred at pixel
        // (200, 250) lands at (0, 1.5).
        float x = l.CenterX + (cx - l.CanvasW / 2f) / l.Ppu;
        float y = l.CenterY + (l.CanvasH / 2f - cy) / l.Ppu;
        List<double[]>? pts = null;
        if (collider)
        {
            pts = [];
            foreach (var p in OpaqueHull(cropped))
            {
                // Hull points are taken from the cropped picture and stored relative to its
                // centre, in world units with y up. Without a collider the list stays null and the
                // JSON omits the property.
                pts.Add(Vec((p.X - r.Width / 2f) / l.Ppu, (r.Height / 2f - p.Y) / l.Ppu));
            }
        }
        return new CatalogueLayerEntry(file, Vec(x, y), l.Ppu, l.Order, pts);
    }

    /// <summary>
    /// Works in two passes: the first draws all layers on one canvas of the first layer's size just
    /// to measure them, the second draws them again under a transform that fits the measured box
    /// into the icon.
    /// </summary>
    private static void WriteIcon(string contentRoot, ItemDef it)
    {
        var first = it.Layers[0];
        SKRectI box;
        using (var bmp = NewBitmap(first.CanvasW, first.CanvasH))
        {
            using (var c = new SKCanvas(bmp))
            {
                foreach (var l in it.Layers)
                {
                    l.Draw(c);
                }
            }

            if (it.Icon == IconFrame.Pair)
            {
                // Only the left half of the frame is measured, so the box holds one item of the
                // pair and the icon can show it larger.
                using var left = Crop(bmp, new SKRectI(0, 0, Frame.W / 2, Frame.H));
                box = OpaqueBounds(left);
            }
            else
            {
                box = OpaqueBounds(bmp);
            }
        }
        var headBox = new SKRectI((int)(Frame.HeadX - Frame.HeadRx - 14), (int)(Frame.HeadY - Frame.HeadRy - 4), (int)(Frame.HeadX + Frame.HeadRx + 14), (int)(Frame.HeadY + Frame.HeadRy + 4));
        if (it.Icon == IconFrame.Head)
        {
            // The union keeps the whole head in view and still leaves room for hair reaching
            // beyond it.
            box = SKRectI.Union(box, headBox);
        }
        // Drawn again as shapes at icon scale, so small things such as rings stay crisp.
        using var icon = NewBitmap(IconSize, IconSize);
        using (var c = new SKCanvas(icon))
        {
            float margin = IconSize * 0.06f;
            float scale = Math.Min((IconSize - 2 * margin) / box.Width, (IconSize - 2 * margin) / box.Height);
            // The last transform applies to the shapes first: the box centre moves to the origin,
            // is scaled there, then moves to the middle of the icon.
            c.Translate(IconSize / 2f, IconSize / 2f);
            c.Scale(scale);
            c.Translate(-(box.Left + box.Width / 2f), -(box.Top + box.Height / 2f));
            if (it.Icon == IconFrame.Pair)
            {
                // The box gets 4 units of slack on three sides but none on the right, where the
                // other item of the pair could show.
                c.ClipRect(new SKRect(box.Left - 4, box.Top - 4, box.Right, box.Bottom + 4));
            }

            if (it.Icon == IconFrame.Head)
            {
                using var head = Ellipse(Frame.HeadX, Frame.HeadY, Frame.HeadRx, Frame.HeadRy);
                Flat(c, head, new SKColor(255, 227, 207, 170));
            }
            foreach (var l in it.Layers)
            {
                l.Draw(c);
            }
        }
        Output.Png(contentRoot, IconPath(it.Id), icon);
    }

    /// <summary>Scales the part of the picture inside <paramref name="box"/> into a square, centred, with a margin.</summary>
    public static SKBitmap FitIcon(SKBitmap src, SKRectI box, int size)
    {
        // The caller owns the returned bitmap and must dispose it. For the 320 × 300 portrait box
        // at size 192, the margin is 11.52, the scale min(168.96 / 320, 168.96 / 300) = 0.528, and
        // the result 168.96 × 158.4, centred.
        var dst = NewBitmap(size, size);
        float margin = size * 0.06f;
        float scale = Math.Min((size - 2 * margin) / box.Width, (size - 2 * margin) / box.Height);
        float w = box.Width * scale, h = box.Height * scale;
        var dstRect = new SKRect((size - w) / 2, (size - h) / 2, (size + w) / 2, (size + h) / 2);
        using var canvas = new SKCanvas(dst);
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(src);
        canvas.DrawImage(image, new SKRect(box.Left, box.Top, box.Right, box.Bottom), dstRect, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return dst;
    }

    internal static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
