using System.Text.Json;
using System.Text.Json.Serialization;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Utils;

/// <summary>
/// The serializer metadata of the studio layer's records read from JSON (the app configurations, the promoted games'
/// configurations), made at build time. Field names match regardless of case and enumerations read by name or by
/// number, as the packaged and downloaded files have always been read.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppConfig))]
internal sealed partial class MonetizationJsonContext : JsonSerializerContext;
