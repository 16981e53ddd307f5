using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Device facts of the desktop. The unique identifier is derived from the machine id by a salted hash, so
/// the raw id (which other software uses to recognise the machine) never leaves this class.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    /// <summary>Salt of the identifier hash; changing it changes every device's identifier.</summary>
    public const string IdentifierSalt = "dressup-device-id:";

    private static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];
    private const string DmiProductFile = "/sys/class/dmi/id/product_name";

    private volatile float _dpi = 96f;

    /// <param name="settings">Reads "ApiLevel" (default 33).</param>
    /// <param name="localeOverride">The --locale value; null or empty = from the environment.</param>
    public DesktopDeviceInfo(ISettings settings, string? localeOverride = null)
        : this(settings, localeOverride, ReadFileOrNull, Environment.GetEnvironmentVariable)
    {
    }

    internal DesktopDeviceInfo(ISettings settings, string? localeOverride, Func<string, string?> readFile, Func<string, string?> getEnvironment)
    {
        ApiLevel = settings.GetInt("ApiLevel", 33);
        Locale = string.IsNullOrWhiteSpace(localeOverride)
            ? LocaleNames.FromEnvironment(getEnvironment)
            : LocaleNames.Normalize(localeOverride);
        Name = Environment.MachineName;
        OperatingSystem = RuntimeInformation.OSDescription;
        ProcessorCount = Environment.ProcessorCount;

        string? product = readFile(DmiProductFile)?.Trim();
        Model = string.IsNullOrEmpty(product)
            ? $"Desktop {RuntimeInformation.OSDescription.Split(' ')[0]} {RuntimeInformation.OSArchitecture}"
            : product;

        string? machineId = null;
        foreach (string file in MachineIdFiles)
        {
            machineId = readFile(file)?.Trim();
            if (!string.IsNullOrEmpty(machineId))
                break;
        }
        UniqueIdentifier = ComputeIdentifier(string.IsNullOrEmpty(machineId)
            ? Environment.MachineName + "/" + Environment.UserName
            : machineId);
    }

    public string UniqueIdentifier { get; }
    public string Model { get; }
    public string Name { get; }
    public string OperatingSystem { get; }
    public int ProcessorCount { get; }

    /// <summary>Pixels per inch of the window's screen; the window backend sets it (96 until then).</summary>
    public float Dpi
    {
        get => _dpi;
        set => _dpi = value > 0 ? value : 96f;
    }

    public int ApiLevel { get; }
    public string Locale { get; }

    /// <summary>The first 32 lowercase hex digits of SHA-256 over the salt and the machine's id.</summary>
    public static string ComputeIdentifier(string machineId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(IdentifierSalt + machineId));
        return Convert.ToHexStringLower(hash)[..32];
    }

    private static string? ReadFileOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
