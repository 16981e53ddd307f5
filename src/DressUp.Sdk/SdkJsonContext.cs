using System.Text.Json;
using System.Text.Json.Serialization;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk;

/// <summary>The serializer metadata of the SDK stand-ins' JSON files (their settings, the stored consent, the consent form's texts), made at build time.</summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    PropertyNameCaseInsensitive = true,
    UseStringEnumConverter = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(SdkSettings))]
[JsonSerializable(typeof(StoredConsent))]
[JsonSerializable(typeof(ConsentFormTable))]
internal sealed partial class SdkJsonContext : JsonSerializerContext;
