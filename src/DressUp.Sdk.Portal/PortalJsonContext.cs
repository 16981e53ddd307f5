using System.Text.Json;
using System.Text.Json.Serialization;

namespace DressUp.Sdk.Portal;

/// <summary>The first message a page gets: the entry points it may call and the calls the game made before it came.</summary>
internal sealed record HelloToPage(string Type, IReadOnlyList<EntryPointToPage> EntryPoints, IReadOnlyList<EarlierCall> History);

/// <summary>The entry points, again whenever the game changes them.</summary>
internal sealed record EntryPointsToPage(string Type, IReadOnlyList<EntryPointToPage> EntryPoints);

/// <summary>One entry point of the game and whether it takes a text.</summary>
internal sealed record EntryPointToPage(string Name, bool Text);

/// <summary>A call of a page function by the game, as it is made (fresh).</summary>
internal sealed record CallToPage(string Type, long Seq, string Function, bool Fresh);

/// <summary>A call the game made before the page came; not fresh when an earlier page saw it.</summary>
internal sealed record EarlierCall(long Seq, string Function, bool Fresh);

/// <summary>The serializer metadata of the messages to the page, made at build time.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(HelloToPage))]
[JsonSerializable(typeof(EntryPointsToPage))]
[JsonSerializable(typeof(CallToPage))]
internal sealed partial class PortalJsonContext : JsonSerializerContext;
