using System.Text.Json;

namespace DressUp.BuildTools.Packaging;

/// <summary>
/// What the released programs must carry: the name, maker, version and bundle id of the packaged settings, the one
/// place the about lines, <c>--version</c>, the Windows version resource and the macOS bundle all take them from.
/// </summary>
public sealed record ProgramIdentity(string Product, string Company, string Version, string BundleId)
{
    /// <summary>The packaged settings below the project root.</summary>
    public static string SettingsPath(string root) => Path.Combine(root, "src", "DressUp", "Content", "settings.json");

    /// <summary>The identity in <paramref name="settingsFile"/>; an absent or empty key is an error naming it.</summary>
    public static ProgramIdentity Read(string settingsFile)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(settingsFile));
        string Key(string name) =>
            settings.RootElement.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
                ? text
                : throw new InvalidDataException($"'{settingsFile}' has no {name}.");

        return new ProgramIdentity(Key("ProductName"), Key("CompanyName"), Key("Version"), Key("PackageId"));
    }

    /// <summary>The version in the four numbers of a Windows file version: 1.2.3 is 1.2.3.0.</summary>
    public string FourPartVersion()
    {
        var parts = Version.Split('.').ToList();
        while (parts.Count < 4)
        {
            parts.Add("0");
        }

        return string.Join('.', parts);
    }
}
