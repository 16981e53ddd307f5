namespace DressUp.Engine.Platform;

/// <summary>The graphics API a window draws with.</summary>
public enum GraphicsDeviceType
{
    /// <summary>Nothing draws (a headless run).</summary>
    Null = 0,
    OpenGLCore = 1,
    OpenGLES2 = 2,
    OpenGLES3 = 3,
}

/// <summary>How far textures whose sides are not powers of two are supported.</summary>
public enum NpotSupport
{
    None = 0,
    Restricted = 1,
    Full = 2,
}

/// <summary>
/// Facts about the graphics device. A run without a window has the null device; the window backend fills in
/// what its driver reports once the window is open.
/// </summary>
public sealed class GraphicsInfo
{
    public string DeviceName { get; set; } = "Null Device";

    public string DeviceVendor { get; set; } = "";

    public string DeviceVersion { get; set; } = "";

    public GraphicsDeviceType DeviceType { get; set; } = GraphicsDeviceType.Null;

    /// <summary>Video memory in MB; 0 when the driver does not say.</summary>
    public int MemorySize { get; set; }

    /// <summary>The device's PCI id; 0 when unknown.</summary>
    public int DeviceId { get; set; }

    /// <summary>True when texture coordinate v = 0 is the top row (not so for OpenGL).</summary>
    public bool UVStartsAtTop { get; set; }

    public NpotSupport NpotSupport { get; set; } = NpotSupport.None;
}
