using System.Text.Json;
using System.Text.Json.Serialization;

namespace DressUp.BuildTools.Simulation;

/// <summary>
/// The simulation's JSON: profiles as the studio writes them (comments and trailing commas allowed, unknown keys
/// refused so a misspelt rate is not silently a default) and the run files the tool writes and merges.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(SimulationProfile))]
[JsonSerializable(typeof(SimulationRun))]
internal sealed partial class SimulationJson : JsonSerializerContext
{
}
