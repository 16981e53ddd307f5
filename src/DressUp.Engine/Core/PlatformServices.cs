/*
 * Bundles the platform interfaces into one object filled by an object initializer, so swapping an
 * implementation needs no change here.
 */
using DressUp.Engine.Platform;

namespace DressUp.Engine.Core;

/// <summary>The platform services one engine instance uses; the program passes desktop ones, tests the doubles.</summary>
public sealed class PlatformServices
{
    /// <summary>
    /// Being required, a service left out of the initializer is a compile error, so adding one here
    /// breaks existing initializers until they set it; init then fixes the reference.
    /// </summary>
    public required ILog Log { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IResources Resources { get; init; }
    public required IAppFolders Folders { get; init; }
    public required IWebRequests Web { get; init; }
    public required INetworkReachability Reachability { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IUrlOpener Urls { get; init; }
    public required IApplication Application { get; init; }
    public required ISettings Settings { get; init; }
    public required IClipboard Clipboard { get; init; }
}
