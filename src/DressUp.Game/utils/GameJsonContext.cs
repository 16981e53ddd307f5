using System.Text.Json;
using System.Text.Json.Serialization;
using DressUp.Game.Game;
using DressUp.Game.Shell;

namespace DressUp.Game.Utils;

/// <summary>
/// The serializer metadata of the game's records read from JSON (the app configurations, the catalogue), made at
/// build time. Field names match regardless of case and enumerations read by name or by number, as the packaged
/// and downloaded files have always been read.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppConfig))]
[JsonSerializable(typeof(CatalogueData))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
