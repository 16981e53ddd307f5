namespace DressUp.Engine.Platform;

/// <summary>What the battery is doing.</summary>
public enum BatteryStatus
{
    Unknown = 0,
    Charging = 1,
    Discharging = 2,
    NotCharging = 3,
    Full = 4,
}

/// <summary>The kind of device.</summary>
public enum DeviceType
{
    Unknown = 0,
    Handheld = 1,
    Console = 2,
    Desktop = 3,
}

/// <summary>Facts about the device the game runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>32 lowercase hexadecimal digits derived from the machine id (never the raw id).</summary>
    string UniqueIdentifier { get; }
    string Model { get; }
    string Name { get; }
    string OperatingSystem { get; }
    int ProcessorCount { get; }
    float Dpi { get; }

    /// <summary>The mobile API level the game behaves as (a setting on the desktop).</summary>
    int ApiLevel { get; }

    /// <summary>The device locale in "fr_FR" form.</summary>
    string Locale { get; }

    /// <summary>The value of <see cref="BatteryLevel"/> when the device reports no battery.</summary>
    const float UnknownBatteryLevel = -1f;

    /// <summary>Charge between 0 and 1, read now; <see cref="UnknownBatteryLevel"/> without a battery.</summary>
    float BatteryLevel => UnknownBatteryLevel;

    /// <summary>The battery's state, read now.</summary>
    BatteryStatus BatteryStatus => BatteryStatus.Unknown;

    DeviceType DeviceType => DeviceType.Unknown;

    /// <summary>The processor's top frequency in MHz; 0 when the system does not say.</summary>
    int ProcessorFrequency => 0;
}
