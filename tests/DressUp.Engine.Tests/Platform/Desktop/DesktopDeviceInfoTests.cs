/*
 * Tests what DesktopDeviceInfo reports about the machine: identifier, model, locale, API level,
 * DPI, battery and processor speed. The constructor takes functions that read files and
 * environment variables, so Make can feed it dictionaries in place of the real system. Each value
 * has a fallback or an unknown form, and most tests pair the normal source with that case.
 */
using System.Security.Cryptography;
using System.Text;
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;
using DressUp.Engine.Testing.Platform;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class DesktopDeviceInfoTests
{
    /// <summary>
    /// A path or variable missing from its dictionary reads as null, which stands for an absent
    /// file or an unset variable.
    /// </summary>
    private static DesktopDeviceInfo Make(Dictionary<string, string> files, Dictionary<string, string>? env = null, string? locale = null, MemorySettings? settings = null) =>
        new(settings ?? new MemorySettings(), locale, path => files.GetValueOrDefault(path), name => env?.GetValueOrDefault(name));

    [Fact]
    public void IdentifierIsSaltedHashOfMachineIdNeverTheRawId()
    {
        const string machineId = "4c4c4544004d3510804bb4c04f4e4d32";
        // The file ends in a newline, but the hash expected below is made without it, so the id
        // must be trimmed first.
        var info = Make(new() { ["/etc/machine-id"] = machineId + "\n" });

        // SHA-256 gives 64 hex digits, of which the first 32 are kept.
        string expected = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("dressup-device-id:" + machineId)))[..32];
        Assert.Equal(expected, info.UniqueIdentifier);
        Assert.Matches("^[0-9a-f]{32}$", info.UniqueIdentifier);
        Assert.NotEqual(machineId, info.UniqueIdentifier);
    }

    // Identifiers as the released versions made them: the trusted-device list of the developer tools names machines
    // by them, so another hash, salt, text encoding or length would drop every machine on it.
    [Theory]
    [InlineData("4c4c4544004d3510804bb4c04f4e4d32", "774f5d5bc5fcfc4cc4866220fb053323")]
    [InlineData("abc", "35b8bb074824ba500bcb96448e038538")]
    [InlineData("", "fd1bb5ba88ac657d996145655e0cf1ca")]
    [InlineData("\u00C9COLE-PC/Zo\u00EB", "f71a320b8d0445eef54347065764e504")]
    [InlineData("machine-\u540D\u524D/\u30E6\u30FC\u30B6\u30FC", "03b23719e12d47d005861ef29a01c442")]
    public void IdentifiersAreTheOnesEarlierVersionsGave(string machineId, string identifier)
    {
        // Compared with fixed text and not with a hash computed here, so a change made to both
        // code and test can't go unnoticed.
        Assert.Equal(identifier, DesktopDeviceInfo.ComputeIdentifier(machineId));
    }

    [Fact]
    public void IdentifierFallsBackToDbusMachineIdThenMachineAndUser()
    {
        var fromDbus = Make(new() { ["/var/lib/dbus/machine-id"] = "abc" });
        Assert.Equal(DesktopDeviceInfo.ComputeIdentifier("abc"), fromDbus.UniqueIdentifier);

        // With neither id file present, the machine and user names joined by a slash are hashed
        // instead.
        var fromNames = Make(new());
        Assert.Equal(DesktopDeviceInfo.ComputeIdentifier(Environment.MachineName + "/" + Environment.UserName), fromNames.UniqueIdentifier);
    }

    [Fact]
    public void ModelIsDmiProductNameWhenReadable()
    {
        Assert.Equal("ThinkPad X1", Make(new() { ["/sys/class/dmi/id/product_name"] = "ThinkPad X1\n" }).Model);
        // Only the prefix is checked, because the rest of the fallback may differ between
        // machines.
        Assert.StartsWith("Desktop ", Make(new()).Model);
    }

    [Fact]
    public void LocaleOverrideWinsOverEnvironmentAndIsNormalised()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "de_DE.UTF-8" };
        Assert.Equal("de_DE", Make(new(), env).Locale);
        // The dash becomes an underscore and the region upper case; in the line above, the
        // encoding after the dot is dropped.
        Assert.Equal("ar_EG", Make(new(), env, locale: "ar-eg").Locale);
    }

    [Fact]
    public void ApiLevelComesFromSettingsWithDefault33()
    {
        Assert.Equal(33, Make(new()).ApiLevel);
        var settings = new MemorySettings();
        settings.Set("ApiLevel", 29);
        Assert.Equal(29, Make(new(), settings: settings).ApiLevel);
    }

    [Fact]
    public void DpiDefaultsTo96AndIgnoresNonPositiveValues()
    {
        var info = Make(new());
        Assert.Equal(96f, info.Dpi);
        info.Dpi = 144f;
        Assert.Equal(144f, info.Dpi);
        // Zero does not keep the earlier 144 but brings back the default.
        info.Dpi = 0f;
        Assert.Equal(96f, info.Dpi);
    }

    /// <summary>
    /// Capacity is a percentage, so 85 becomes 0.85. Text that is no number gives -1, and a status
    /// that isn't recognised gives Unknown, without an exception.
    /// </summary>
    [Theory]
    [InlineData("85", "Charging", 0.85f, BatteryStatus.Charging)]
    [InlineData("100", "Full", 1f, BatteryStatus.Full)]
    [InlineData("7", "Not charging", 0.07f, BatteryStatus.NotCharging)]
    [InlineData("x", "Odd", -1f, BatteryStatus.Unknown)]
    public void BatteryComesFromTheFirstBatteryAmongThePowerSupplies(string capacity, string status, float level, BatteryStatus expected)
    {
        string root = Path.Combine(Path.GetTempPath(), "power-" + Guid.NewGuid().ToString("N"));
        // The supply folders must really exist, while the content of their files comes from the
        // dictionary below.
        Directory.CreateDirectory(Path.Combine(root, "AC"));
        Directory.CreateDirectory(Path.Combine(root, "BAT0"));
        try
        {
            // The mains supply has a capacity too, so picking a supply without checking its type
            // could report 0.03.
            var files = new Dictionary<string, string>
            {
                [Path.Combine(root, "AC", "type")] = "Mains\n",
                [Path.Combine(root, "AC", "capacity")] = "3",
                [Path.Combine(root, "BAT0", "type")] = "Battery\n",
                [Path.Combine(root, "BAT0", "capacity")] = capacity + "\n",
                [Path.Combine(root, "BAT0", "status")] = status + "\n",
            };
            var info = new DesktopDeviceInfo(new MemorySettings(), null, path => files.GetValueOrDefault(path), _ => null, root);

            Assert.Equal(level, info.BatteryLevel, 3);
            Assert.Equal(expected, info.BatteryStatus);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void WithoutABatteryTheLevelAndStatusAreUnknown()
    {
        // The power supply folder does not exist at all, which must read as no battery and not
        // throw.
        var info = new DesktopDeviceInfo(new MemorySettings(), null, _ => null, _ => null, Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")));

        Assert.Equal(IDeviceInfo.UnknownBatteryLevel, info.BatteryLevel);
        Assert.Equal(BatteryStatus.Unknown, info.BatteryStatus);
        Assert.Equal(DeviceType.Desktop, info.DeviceType);
    }

    /// <summary>
    /// The cpufreq file counts in kHz, so 2400000 is 2400 MHz. The cpuinfo text is in MHz already
    /// and 1996.250 loses its fraction. With neither source the answer is 0.
    /// </summary>
    [Theory]
    [InlineData("2400000", null, 2400)]
    [InlineData(null, "processor\t: 0\ncpu MHz\t\t: 1996.250\n", 1996)]
    [InlineData(null, null, 0)]
    public void ProcessorFrequencyIsTheTopFrequencyElseWhatCpuinfoSays(string? maxFreq, string? cpuinfo, int expected)
    {
        var files = new Dictionary<string, string>();
        if (maxFreq is not null)
        {
            files["/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq"] = maxFreq;
        }

        if (cpuinfo is not null)
        {
            files["/proc/cpuinfo"] = cpuinfo;
        }

        Assert.Equal(expected, Make(files).ProcessorFrequency);
    }
}
