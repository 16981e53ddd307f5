using System.Text.Json;
using System.Text.Json.Serialization;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Platform;

/// <summary>The serializer metadata of the engine's own JSON files, made at build time.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(PreferencesFile))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
