using System.Text.Json;
using System.Text.Json.Serialization;

namespace AssetGen.Dress;

/// <summary>Game/catalogue.json as the generator writes it: the game reads the same names into its catalogue records.</summary>
public sealed record CatalogueFile(
    float PixelsPerUnit,
    double[] DollPosition,
    IReadOnlyList<CatalogueDollEntry> Dolls,
    IReadOnlyList<CatalogueGroupEntry> Groups,
    IReadOnlyList<CatalogueItemEntry> Items,
    IReadOnlyList<string> ItemsEquippedByDefault,
    IReadOnlyList<string> SlotsThatCantBeEmpty);

public sealed record CatalogueDollEntry(string Id, string Portrait, IReadOnlyList<CatalogueLayerEntry> Layers, IReadOnlyList<string> DefaultItems);

public sealed record CatalogueGroupEntry(string Id, string Icon, IReadOnlyList<string> Items);

public sealed record CatalogueItemEntry(string Id, IReadOnlyList<string> Slots, string Icon, string Anchor, IReadOnlyList<CatalogueLayerEntry> Layers);

/// <summary>One picture: its centre, its sorting order and, for a tappable one, its tap shape (left out otherwise).</summary>
public sealed record CatalogueLayerEntry(
    string Picture,
    double[] Position,
    float PixelsPerUnit,
    int Order,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] IReadOnlyList<double[]>? Collider);

/// <summary>The serializer metadata of the files the generator writes, made at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true, NewLine = "\n")]
[JsonSerializable(typeof(CatalogueFile))]
internal sealed partial class AssetGenJsonContext : JsonSerializerContext;
