using SkiaSharp;

namespace AssetGen.Dress;

/// <summary>
/// One picture layer of an item. The layer is drawn on a canvas whose centre sits at
/// (<see cref="CenterX"/>, <see cref="CenterY"/>) world units from the item's anchor; the generator crops the
/// picture to its opaque part and records where the cropped sprite's centre lands.
/// </summary>
public sealed record LayerDef(string Suffix, int Order, Action<SKCanvas> Draw)
{
    public int CanvasW { get; init; } = Frame.W;
    public int CanvasH { get; init; } = Frame.H;
    public float Ppu { get; init; } = Frame.Ppu;
    public float CenterX { get; init; }
    public float CenterY { get; init; }
    public bool Collider { get; init; } = true;
}

/// <summary>How an item's icon is framed.</summary>
public enum IconFrame
{
    /// <summary>Fit the item's own opaque bounds.</summary>
    Auto = 0,
    /// <summary>Show the item on a pale head, so a hair style reads at a glance.</summary>
    Head = 1,
    /// <summary>Items worn in pairs (earrings, shoes, gloves): the left one alone, bigger.</summary>
    Pair = 2,
}

public sealed record ItemDef(string Id, string[] Slots, LayerDef[] Layers)
{
    /// <summary>"doll": positions are relative to the doll; "stage": world positions (backgrounds, decorations).</summary>
    public string Anchor { get; init; } = "doll";
    public IconFrame Icon { get; init; } = IconFrame.Auto;
}

public sealed record GroupDef(string Id, string IconItem, IReadOnlyList<ItemDef> Items);
