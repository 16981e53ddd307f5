/*
 * Turns the stored dress-up data into templates the game can copy. Load reads the main file,
 * merges the optional extra file into it and passes the result to Build. The data classes refer to
 * items by string id, so Build creates the items first and then resolves the ids named by dolls,
 * groups and defaults against them. Build also registers each item and doll template with the
 * engine's resources, under the same ids. Problems in single entries become error lines, and what
 * remains is still built.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Utils;

namespace DressUp.Game.Game;

/// <summary>One picture of an item or doll: where its centre sits, its sorting order and its tap shape.</summary>
public sealed class CatalogueLayer
{
    /// <summary>
    /// Resource path of the picture. An empty path gives a layer without a sprite and logs nothing.
    /// </summary>
    public string picture = "";
    /// <summary>Centre of the picture in world units from the item's anchor (x, y).</summary>
    public float[] position = { 0, 0 };
    /// <summary>
    /// Scale of this one picture. Zero or a negative value is replaced by 100 when the layer is
    /// built.
    /// </summary>
    public float pixelsPerUnit = 100;
    public int order;
    /// <summary>Tap shape around the picture's centre in world units ([x, y] points); null = not tappable.</summary>
    public float[][]? collider;
}

/// <summary>
/// An item as written in the file. Its id must be filled and unique, and at least one of its slot
/// names must be known, or Build leaves it out.
/// </summary>
public sealed class CatalogueItem
{
    public string id = "";
    public string[] slots = Array.Empty<string>();
    public string? icon;
    /// <summary>
    /// Hex colour for the icon; null, empty or unreadable text gives white.
    /// </summary>
    public string? iconColor;
    /// <summary>"doll": placed relative to the doll; "stage": world positions (backgrounds and their decorations).</summary>
    public string anchor = "doll";
    public CatalogueLayer[] layers = Array.Empty<CatalogueLayer>();
}

public sealed class CatalogueGroup
{
    public string id = "";
    public string? icon;
    /// <summary>
    /// Item ids in display order. An id may be listed in several groups, which then share the same
    /// template.
    /// </summary>
    public string[] items = Array.Empty<string>();
}

public sealed class CatalogueDoll
{
    public string id = "";
    public string? portrait;
    public CatalogueLayer[] layers = Array.Empty<CatalogueLayer>();
    /// <summary>
    /// Ids of the items that belong to this doll, looked up among the items of the main and extra
    /// files together.
    /// </summary>
    public string[] defaultItems = Array.Empty<string>();
}

/// <summary>The dress-up content as stored in "Game/catalogue" (and the optional hand-made "Game/catalogue.extra").</summary>
public sealed class CatalogueData
{
    public float pixelsPerUnit = 100;
    public float[] dollPosition = { 0, 0 };
    public List<CatalogueDoll> dolls = new();
    public List<CatalogueGroup> groups = new();
    public List<CatalogueItem> items = new();
    public string[] itemsEquippedByDefault = Array.Empty<string>();
    /// <summary>
    /// Slot names, spelled exactly as the Slot members are, since the parse is case-sensitive.
    /// </summary>
    public string[] slotsThatCantBeEmpty = Array.Empty<string>();
}

/// <summary>A doll template ready for the selection panel.</summary>
public sealed record DollEntry(string Id, Doll Template, Sprite? Portrait);

/// <summary>
/// The catalogue turned into templates: item and doll templates (registered under "Items/id" and "Dolls/id"),
/// the groups, the defaults and the slots that may not be emptied. Bad entries are logged and left out; the
/// rest of the catalogue still loads.
/// </summary>
public sealed class Catalogue
{
    public const string ResourcePath = "Game/catalogue";
    public const string ExtraResourcePath = "Game/catalogue.extra";

    /// <summary>
    /// Accepted items by id. Ordinal comparison keeps "hat" and "Hat" as two different items.
    /// </summary>
    private readonly Dictionary<string, EquippableItem> _items = new(StringComparer.Ordinal);

    public IReadOnlyList<DollEntry> Dolls => _dolls;
    private readonly List<DollEntry> _dolls = new();

    /// <summary>Groups in display order: id, icon and item templates.</summary>
    public IReadOnlyList<(string Id, Sprite? Icon, EquippableItem[] Items)> Groups => _groups;
    private readonly List<(string Id, Sprite? Icon, EquippableItem[] Items)> _groups = new();

    public EquippableItem[] ItemsEquippedByDefault { get; private set; } = Array.Empty<EquippableItem>();

    public Slot[] SlotsThatCantBeEmpty { get; private set; } = Array.Empty<Slot>();

    public Vector3 DollPosition { get; private set; }

    public EquippableItem? Item(string id) => _items.TryGetValue(id, out var t) ? t : null;

    public IReadOnlyDictionary<string, EquippableItem> Items => _items;

    /// <summary>Reads the packaged catalogue (plus the extra file when there is one) of the running engine.</summary>
    public static Catalogue Load(Engine.Engine engine)
    {
        var log = engine.Log;
        // If the main file gives no data, an empty catalogue takes its place, so the extra file
        // can still supply dolls, items and groups.
        var data = Read(engine.Platform.Resources, ResourcePath, log, required: true) ?? new CatalogueData();
        if (Read(engine.Platform.Resources, ExtraResourcePath, log, required: false) is { } extra)
        {
            Merge(data, extra, log);
        }

        return Build(engine, data);
    }

    /// <summary>One catalogue file; problems are one error line and no data. A missing optional file is silent.</summary>
    private static CatalogueData? Read(IResources resources, string name, ILog log, bool required)
    {
        var read = JsonResource.Load(resources, name, GameJsonContext.Default.CatalogueData);
        string? problem = read.Problem switch
        {
            JsonReadProblem.None or JsonReadProblem.Empty => null,
            JsonReadProblem.Missing => required ? "is missing; the dress-up screen has nothing to offer" : null,
            JsonReadProblem.Unreadable => "cannot be read: " + read.Reason,
            JsonReadProblem.Invalid => "is not valid: " + read.Message,
        };
        if (problem is not null)
        {
            log.Error("Catalogue - '" + name + "' " + problem);
        }
        // The JSON null is an empty catalogue, not a broken one.
        return read.Problem == JsonReadProblem.Empty ? new CatalogueData() : read.Value;
    }

    /// <summary>Adds the extra file's dolls, items and groups; items naming an existing group id join that group.</summary>
    private static void Merge(CatalogueData data, CatalogueData extra, ILog log)
    {
        // Appended after the main entries. As Build keeps the first item of a given id, the main
        // file wins over an extra item with the same id.
        data.dolls.AddRange(extra.dolls ?? new());
        data.items.AddRange(extra.items ?? new());
        foreach (var g in extra.groups ?? new())
        {
            // Searches the list as it grows, so two extra groups sharing a new id also end up as
            // one.
            var existing = data.groups.Find(x => x.id == g.id);
            if (existing is null)
            {
                data.groups.Add(g);
            }
            else
            {
                // Main items stay in front: [a, b] joined by [c] gives [a, b, c]. The extra
                // group's icon is not used in this case.
                existing.items = existing.items.Concat(g.items ?? Array.Empty<string>()).ToArray();
            }
        }
        if (extra.itemsEquippedByDefault is { Length: > 0 })
        {
            log.Info("Catalogue - the extra file's default items are ignored; defaults come from the main catalogue");
        }
    }

    /// <summary>
    /// Builds from data already in memory. Items have to be finished before anything calls Resolve,
    /// or their ids would be reported as unknown. The data's lists and arrays may be null and then
    /// count as empty.
    /// </summary>
    public static Catalogue Build(Engine.Engine engine, CatalogueData data)
    {
        var log = engine.Log;
        var cat = new Catalogue();
        // A missing or too short position means the origin; numbers after the second are ignored.
        float[] dp = data.dollPosition is { Length: >= 2 } ? data.dollPosition : new float[] { 0, 0 };
        cat.DollPosition = new Vector3(dp[0], dp[1], 0);

        foreach (var it in data.items ?? new())
        {
            if (string.IsNullOrEmpty(it.id))
            {
                log.Error("Catalogue - an item has no id; left out");
                continue;
            }
            if (cat._items.ContainsKey(it.id))
            {
                log.Error("Catalogue - item '" + it.id + "' appears twice; the first one is used");
                continue;
            }
            var slots = new List<Slot>();
            foreach (string s in it.slots ?? Array.Empty<string>())
            {
                // TryParse also takes numbers as enum values, so "3" would pass as a slot; the
                // digit check refuses it. The range check keeps out NUM_OF, which is the upper
                // limit and not a slot.
                if (Enum.TryParse(s, ignoreCase: false, out Slot slot) && slot >= 0 && slot < Slot.NUM_OF && s.Length > 0 && !char.IsDigit(s[0]))
                {
                    slots.Add(slot);
                }
                else
                {
                    log.Error("Catalogue - item '" + it.id + "' names an unknown slot '" + s + "'");
                }
            }
            // Unknown names are only skipped, so an item naming one good and one bad slot is kept
            // with the good one.
            if (slots.Count == 0)
            {
                log.Error("Catalogue - item '" + it.id + "' occupies no slot; left out");
                continue;
            }
            // Only the exact text "stage" selects world positions. With the doll at (1, 2), a
            // layer at (0.5, 0) lands at (1.5, 2) for a doll item and at (0.5, 0) for a stage
            // item.
            var anchor = it.anchor == "stage" ? Vector3.Zero : cat.DollPosition;
            var root = SceneObject.CreateTemplate(it.id);
            root.Transform.Position = anchor;
            var item = root.AddComponent<EquippableItem>();
            item.neededSlots = slots.ToArray();
            item.iconSprite = Picture(it.icon, "item '" + it.id + "'", log);
            item.iconColor = ParseColor(it.iconColor, it.id, log);
            AddLayers(root, it.layers, it.id, "item '" + it.id + "'", log);
            // Reached even when pictures are missing: such an item can still be found and worn,
            // but lacks those pictures.
            engine.Platform.Resources.RegisterTemplate("Items/" + it.id, root);
            cat._items[it.id] = item;
        }

        foreach (var d in data.dolls ?? new())
        {
            if (string.IsNullOrEmpty(d.id))
            {
                log.Error("Catalogue - a doll has no id; left out");
                continue;
            }
            var root = SceneObject.CreateTemplate("Doll_" + d.id);
            root.Transform.Position = cat.DollPosition;
            var doll = root.AddComponent<Doll>();
            // Each doll carries its own default items, separate from ItemsEquippedByDefault, which
            // belongs to the whole catalogue.
            doll.defaultDollSpecificItems = cat.Resolve(d.defaultItems, "doll '" + d.id + "'", log);
            AddLayers(root, d.layers, d.id, "doll '" + d.id + "'", log);
            engine.Platform.Resources.RegisterTemplate("Dolls/" + d.id, root);
            var portrait = Picture(d.portrait, "doll '" + d.id + "'", log);
            // A doll whose portrait is absent or cannot be loaded is still offered, with a null
            // Portrait.
            cat._dolls.Add(new DollEntry(d.id, doll, portrait));
        }

        foreach (var g in data.groups ?? new())
        {
            var icon = Picture(g.icon, "group '" + g.id + "'", log);
            // A group stays in the list even when none of its ids resolve; its item array is then
            // empty.
            cat._groups.Add((g.id, icon, cat.Resolve(g.items, "group '" + g.id + "'", log)));
        }

        cat.ItemsEquippedByDefault = cat.Resolve(data.itemsEquippedByDefault, "the default items", log);
        var keep = new List<Slot>();
        foreach (string s in data.slotsThatCantBeEmpty ?? Array.Empty<string>())
        {
            // The range check is needed because TryParse succeeds for numbers that match no
            // member, and for NUM_OF itself.
            if (Enum.TryParse(s, out Slot slot) && slot >= 0 && slot < Slot.NUM_OF)
            {
                keep.Add(slot);
            }
            else
            {
                log.Error("Catalogue - unknown slot '" + s + "' among the slots that may not be emptied");
            }
        }
        cat.SlotsThatCantBeEmpty = keep.ToArray();
        return cat;
    }

    /// <summary>
    /// Turns ids into templates, keeping their order and any repeats. If only "a" is known, [a, x,
    /// a] gives two entries and one error line for "x". A null array gives an empty one.
    /// </summary>
    private EquippableItem[] Resolve(string[]? ids, string owner, ILog log)
    {
        var list = new List<EquippableItem>();
        foreach (string id in ids ?? Array.Empty<string>())
        {
            if (_items.TryGetValue(id, out var t))
            {
                list.Add(t);
            }
            else
            {
                log.Error("Catalogue - " + owner + " names an unknown item '" + id + "'");
            }
        }
        return list.ToArray();
    }

    // A picture named in the catalogue that cannot be loaded is the catalogue's fault: an error line naming what
    // needed it (the texture loader's own line only names the file, as a warning).
    private static Sprite? Picture(string? path, string owner, ILog log, float pixelsPerUnit = 100f)
    {
        // No path is a legitimate choice, so it returns null without an error line; only a named
        // picture that fails to load is reported.
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var sprite = Sprite.FromResource(path, pixelsPerUnit);
        if (sprite is null)
        {
            log.Error("Catalogue - " + owner + " has a missing picture '" + path + "'");
        }

        return sprite;
    }

    /// <summary>
    /// Adds one child per layer below the root. The owner's id goes into the child names, such as
    /// "hat_layer0", while the described text is for the log.
    /// </summary>
    private static void AddLayers(SceneObject root, CatalogueLayer[]? layers, string owner, string described, ILog log)
    {
        if (layers is null || layers.Length == 0)
        {
            log.Error("Catalogue - '" + owner + "' has no picture");
            return;
        }
        for (int i = 0; i < layers.Length; i++)
        {
            var l = layers[i];
            var child = SceneObject.CreateTemplate(owner + "_layer" + i);
            // Parented without keeping the world position, because the layer's numbers are offsets
            // from the root, set as local position just after.
            child.SetParent(root, worldPositionStays: false);
            float[] p = l.position is { Length: >= 2 } ? l.position : new float[] { 0, 0 };
            child.Transform.LocalPosition = new Vector3(p[0], p[1], 0);
            var renderer = child.AddComponent<SpriteRenderer>();
            renderer.Sprite = Picture(l.picture, described, log, l.pixelsPerUnit > 0 ? l.pixelsPerUnit : 100f);
            renderer.SortingOrder = l.order;
            // A shape needs three points to enclose an area. With none, or with fewer than three,
            // the layer gets no collider and nothing is logged.
            if (l.collider is { Length: >= 3 })
            {
                var pts = new Vector2[l.collider.Length];
                bool ok = true;
                for (int k = 0; k < pts.Length; k++)
                {
                    float[]? pt = l.collider[k];
                    // One bad point rejects the whole shape: [[0,0], [1,0], [1]] stops at the
                    // third. The collider is added after the loop, so it never receives a
                    // half-filled array.
                    if (pt is not { Length: >= 2 })
                    {
                        ok = false;
                        break;
                    }
                    pts[k] = new Vector2(pt[0], pt[1]);
                }
                if (ok)
                {
                    child.AddComponent<PolygonCollider2D>().Points = pts;
                }
                else
                {
                    log.Error("Catalogue - '" + owner + "' has a broken tap shape; it cannot be tapped");
                }
            }
        }
    }

    /// <summary>
    /// Falls back to white rather than dropping the item, since only its icon depends on this
    /// colour.
    /// </summary>
    private static Color ParseColor(string? hex, string owner, ILog log)
    {
        if (string.IsNullOrEmpty(hex))
        {
            return Color.White;
        }

        try
        {
            return Color.FromHex(hex);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            log.Error("Catalogue - item '" + owner + "' has a bad icon colour '" + hex + "'");
            return Color.White;
        }
    }
}
