namespace DressUp.Engine.Platform;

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
}
