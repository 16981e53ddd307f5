using System.Text.Json;
using System.Text.Json.Serialization;

namespace DressUp.Game.Game;

/// <summary>
/// The serializer metadata of the game's own records read from JSON (the catalogue), made at build time, by the same
/// rules as the studio layer's: field names in any case, enumerations by name or by number, comments and trailing
/// commas allowed.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(CatalogueData))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
