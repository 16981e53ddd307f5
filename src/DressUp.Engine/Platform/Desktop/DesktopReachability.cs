using System.Diagnostics;
using System.Net.NetworkInformation;

namespace DressUp.Engine.Platform.Desktop;

/// <summary>
/// Reachability on the desktop: NotReachable when forced offline (--offline), otherwise local network when any
/// non-loopback interface is up. The interface scan is cached for a second, because game routines poll
/// reachability every frame. <see cref="Override"/> replaces the answer (developer panels, tests).
/// </summary>
public sealed class DesktopReachability : INetworkReachability
{
    private static readonly long RefreshTicks = Stopwatch.Frequency;

    private readonly object _gate = new();
    private readonly Func<bool> _anyInterfaceUp;
    private long _checkedAt;
    private bool _hasCheck;
    private NetworkReachability _cached;
    private volatile bool _forcedOffline;
    private volatile object? _override;

    public DesktopReachability(bool forcedOffline = false)
        : this(forcedOffline, AnyNonLoopbackInterfaceUp)
    {
    }

    internal DesktopReachability(bool forcedOffline, Func<bool> anyInterfaceUp)
    {
        _forcedOffline = forcedOffline;
        _anyInterfaceUp = anyInterfaceUp;
    }

    /// <summary>True answers NotReachable whatever the interfaces say.</summary>
    public bool ForcedOffline
    {
        get => _forcedOffline;
        set => _forcedOffline = value;
    }

    /// <summary>When set, the answer; null = ask the system.</summary>
    public NetworkReachability? Override
    {
        get => (NetworkReachability?)_override;
        set => _override = value;
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (_override is NetworkReachability forced)
            {
                return forced;
            }

            if (_forcedOffline)
            {
                return NetworkReachability.NotReachable;
            }

            lock (_gate)
            {
                long now = Stopwatch.GetTimestamp();
                if (!_hasCheck || now - _checkedAt >= RefreshTicks)
                {
                    _cached = _anyInterfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
                    _checkedAt = now;
                    _hasCheck = true;
                }
                return _cached;
            }
        }
    }

    private static bool AnyNonLoopbackInterfaceUp()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return true;
                }
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
