/*
 * Supplies settable in-memory values for IDeviceInfo, so code that asks for device facts gets the
 * same answers on every machine until a test changes one.
 */
namespace DressUp.Testing.Platform;

/// <summary>Device facts the test sets; defaults describe an ordinary test machine.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    /// <summary>
    /// Same text as CheatRig.TrustedId.
    /// </summary>
    public string UniqueIdentifier { get; set; } = "0123456789abcdef0123456789abcdef";
    public string Model { get; set; } = "Headless Test Device";
    public string Name { get; set; } = "test-device";
    public string OperatingSystem { get; set; } = "Headless";
    public int ProcessorCount { get; set; } = 4;
    public float Dpi { get; set; } = 96f;
    public int ApiLevel { get; set; } = 33;
    public string Locale { get; set; } = "en_US";
}
