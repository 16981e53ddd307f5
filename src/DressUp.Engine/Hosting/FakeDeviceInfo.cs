using DressUp.Engine.Platform;
namespace DressUp.Engine.Hosting;

/// <summary>Device facts the test sets; defaults describe an ordinary test machine.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    private string _uniqueIdentifier = "0123456789abcdef0123456789abcdef";

    /// <summary>The identifier; reading it throws while <see cref="IdentifierUnreadable"/> is set.</summary>
    public string UniqueIdentifier
    {
        get => IdentifierUnreadable ? throw new InvalidOperationException("The device identifier cannot be read.") : _uniqueIdentifier;
        set => _uniqueIdentifier = value;
    }

    /// <summary>Makes reading <see cref="UniqueIdentifier"/> fail, as on a device that withholds it.</summary>
    public bool IdentifierUnreadable { get; set; }

    public float BatteryLevel { get; set; } = IDeviceInfo.UnknownBatteryLevel;
    public BatteryStatus BatteryStatus { get; set; } = BatteryStatus.Unknown;
    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;
    public int ProcessorFrequency { get; set; }
    public string Model { get; set; } = "Headless Test Device";
    public string Name { get; set; } = "test-device";
    public string OperatingSystem { get; set; } = "Headless";
    public int ProcessorCount { get; set; } = 4;
    public float Dpi { get; set; } = 96f;
    public int ApiLevel { get; set; } = 33;
    public string Locale { get; set; } = "en_US";
}
