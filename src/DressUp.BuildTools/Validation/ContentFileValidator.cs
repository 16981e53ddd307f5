using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.Shell;

namespace DressUp.BuildTools.Validation;

/// <summary>The verdict on one file: valid, or why not and where.</summary>
public sealed record ContentFileVerdict(string File, ContentFileKind Kind, string? Problem)
{
    public bool IsValid => Problem is null;

    /// <summary>"FILE: valid (kind)" or "FILE: invalid (kind): line L, column C: reason".</summary>
    public override string ToString() =>
        File + ": " + (IsValid ? "valid" : "invalid") + " (" + ContentFileValidator.Describe(Kind) + ")" + (IsValid ? "" : ": " + Problem);
}

/// <summary>
/// Reads a file exactly as the game does (its text decoding and its parser for that kind of file), so a
/// file that passes here is one the game takes, and a file the game would refuse, falling back on every
/// player's device, is caught before upload.
/// </summary>
public static class ContentFileValidator
{
    /// <summary>
    /// The kind a file name suggests: a name with "priority" in it is a priority file, one with "profile" a simulation
    /// profile, any other an app configuration.
    /// </summary>
    public static ContentFileKind KindOf(string path) =>
        Path.GetFileName(path).Contains("priority", StringComparison.OrdinalIgnoreCase) ? ContentFileKind.PriorityFile
        : Path.GetFileName(path).Contains("profile", StringComparison.OrdinalIgnoreCase) ? ContentFileKind.SimulationProfile
        : ContentFileKind.AppConfiguration;

    /// <summary>How a kind is named on the command line.</summary>
    public static bool TryParseKind(string text, out ContentFileKind kind)
    {
        switch (text.ToLowerInvariant())
        {
            case "priority":
                kind = ContentFileKind.PriorityFile;
                return true;
            case "appconfig":
                kind = ContentFileKind.AppConfiguration;
                return true;
            case "profile":
                kind = ContentFileKind.SimulationProfile;
                return true;
            default:
                kind = default;
                return false;
        }
    }

    public static string Describe(ContentFileKind kind) => kind switch
    {
        ContentFileKind.PriorityFile => "priority file",
        ContentFileKind.AppConfiguration => "app configuration",
        ContentFileKind.SimulationProfile => "simulation profile",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>Reads and parses <paramref name="path"/> as <paramref name="kind"/>.</summary>
    public static ContentFileVerdict Validate(string path, ContentFileKind kind)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, FileCap.ContentText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ContentFileVerdict(path, kind, "cannot be read: " + e.Message);
        }
        return new ContentFileVerdict(path, kind, Check(FileResources.DecodeText(bytes), kind));
    }

    /// <summary>
    /// Null when the game takes <paramref name="text"/> as <paramref name="kind"/>; otherwise why not, after
    /// "line L, column C: " when the reader knows where it stopped.
    /// </summary>
    public static string? Check(string text, ContentFileKind kind)
    {
        ArgumentNullException.ThrowIfNull(text);
        return kind switch
        {
            ContentFileKind.PriorityFile => Explain(RemotePriorityAndDisabling.Read(text), r => r.Message),
            ContentFileKind.AppConfiguration => Explain(AppConfigProvider.ParseText(text), AppConfigProvider.Reason),
            ContentFileKind.SimulationProfile => Simulation.ProfileReader.Problems(text),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        };
    }

    /// <summary>Null for a read that succeeded; otherwise its reason in the words <paramref name="reason"/> gives (the place first, when it is known).</summary>
    public static string? Explain<T>(JsonRead<T> read, Func<JsonRead<T>, string> reason)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(reason);
        return read.Succeeded ? null : reason(read);
    }
}
