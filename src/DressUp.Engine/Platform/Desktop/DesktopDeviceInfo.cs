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
    private const string CpuMaxFrequencyFile = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";

    /// <summary>Where Linux lists the machine's power supplies.</summary>
    public const string PowerSupplyFolder = "/sys/class/power_supply";

    private readonly Func<string, string?> _readFile;
    private readonly string _powerSupplyFolder;
    private readonly Task<string> _identifier;

    private volatile float _dpi = 96f;

    /// <param name="settings">Reads "ApiLevel" (default 33).</param>
    /// <param name="localeOverride">The --locale value; null or empty = from the environment.</param>
    public DesktopDeviceInfo(ISettings settings, string? localeOverride = null)
        : this(settings, localeOverride, ReadFileOrNull, Environment.GetEnvironmentVariable)
    {
    }

    internal DesktopDeviceInfo(ISettings settings, string? localeOverride, Func<string, string?> readFile, Func<string, string?> getEnvironment, string powerSupplyFolder = PowerSupplyFolder)
    {
        _readFile = readFile;
        _powerSupplyFolder = powerSupplyFolder;
        ProcessorFrequency = ReadProcessorFrequency(readFile);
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
            {
                break;
            }
        }
        string source = string.IsNullOrEmpty(machineId) ? Environment.MachineName + "/" + Environment.UserName : machineId;

        // The hash's first use loads the system's cryptography library, so it is made on a worker while the game is
        // composed, and read when first asked for (the start screen does).
        _identifier = Task.Run(() => ComputeIdentifier(source));
    }

    public string UniqueIdentifier
    {
        get
        {
#pragma warning disable RS0030 // the hash begun when this was made; its first reader waits for it, the others find it done
            return _identifier.GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    public string Model { get; }
    public string Name { get; }
    public string OperatingSystem { get; }
    public int ProcessorCount { get; }

    /// <summary>Pixels per inch of the window's screen; the window backend sets it (96 before it does).</summary>
    public float Dpi
    {
        get => _dpi;
        set => _dpi = value > 0 ? value : 96f;
    }

    public int ApiLevel { get; }
    public string Locale { get; }

    public DeviceType DeviceType => DeviceType.Desktop;

    public int ProcessorFrequency { get; }

    /// <summary>The first battery's capacity (read each time: it changes); unknown on a machine without one.</summary>
    public float BatteryLevel
    {
        get
        {
            string? battery = FindBattery();
            if (battery is null)
            {
                return IDeviceInfo.UnknownBatteryLevel;
            }

            string? capacity = _readFile(Path.Combine(battery, "capacity"))?.Trim();
            return int.TryParse(capacity, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int percent)
                && percent >= 0 && percent <= 100
                ? percent / 100f
                : IDeviceInfo.UnknownBatteryLevel;
        }
    }

    public BatteryStatus BatteryStatus
    {
        get
        {
            string? battery = FindBattery();
            if (battery is null)
            {
                return BatteryStatus.Unknown;
            }

            return _readFile(Path.Combine(battery, "status"))?.Trim() switch
            {
                "Charging" => BatteryStatus.Charging,
                "Discharging" => BatteryStatus.Discharging,
                "Not charging" => BatteryStatus.NotCharging,
                "Full" => BatteryStatus.Full,
                _ => BatteryStatus.Unknown,
            };
        }
    }

    /// <summary>The first 32 lowercase hex digits of SHA-256 over the salt and the machine's id.</summary>
    public static string ComputeIdentifier(string machineId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(IdentifierSalt + machineId));
        return Convert.ToHexStringLower(hash)[..32];
    }

    private string? FindBattery()
    {
        string[] supplies;
        try
        {
            supplies = Directory.Exists(_powerSupplyFolder) ? Directory.GetDirectories(_powerSupplyFolder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        Array.Sort(supplies, StringComparer.Ordinal);
        foreach (string supply in supplies)
        {
            if (string.Equals(_readFile(Path.Combine(supply, "type"))?.Trim(), "Battery", StringComparison.Ordinal))
            {
                return supply;
            }
        }
        return null;
    }

    // cpufreq gives kHz; without it /proc/cpuinfo's "cpu MHz" of the first processor.
    private static int ReadProcessorFrequency(Func<string, string?> readFile)
    {
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        if (long.TryParse(readFile(CpuMaxFrequencyFile)?.Trim(), System.Globalization.NumberStyles.Integer, invariant, out long khz) && khz > 0)
        {
            return (int)Math.Min(int.MaxValue, khz / 1000);
        }

        string? cpuInfo = readFile("/proc/cpuinfo");
        if (cpuInfo is null)
        {
            return 0;
        }

        foreach (string line in cpuInfo.Split('\n'))
        {
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal))
            {
                continue;
            }

            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && double.TryParse(line[(colon + 1)..].Trim(), System.Globalization.NumberStyles.Float, invariant, out double mhz) && mhz > 0)
            {
                return (int)Math.Min(int.MaxValue, mhz);
            }

            break;
        }
        return 0;
    }

    private static string? ReadFileOrNull(string path)
    {
        try
        {
            return File.Exists(path) ? BoundedFile.ReadAllText(path, FileCap.Settings) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
