/*
 * Checks how `DesktopReachability` combines its forced-offline flag, the interface scan passed in
 * as a delegate, and the `Override` property. The delegate lets the tests set the network state
 * and count how often it is asked.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Platform.Desktop;

namespace DressUp.Engine.Tests.Platform.Desktop;

public class DesktopReachabilityTests
{
    [Theory]
    [InlineData(false, true, NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(false, false, NetworkReachability.NotReachable)]
    [InlineData(true, true, NetworkReachability.NotReachable)]
    public void ReachableOnlyWhenOnlineAndAnInterfaceIsUp(bool offline, bool interfaceUp, NetworkReachability expected)
    {
        // Being forced offline beats a working interface, as the third case shows.
        Assert.Equal(expected, new DesktopReachability(offline, () => interfaceUp).Reachability);
    }

    [Fact]
    public void OverrideWinsUntilCleared()
    {
        var reachability = new DesktopReachability(false, () => true)
        {
            Override = NetworkReachability.NotReachable,
        };
        Assert.Equal(NetworkReachability.NotReachable, reachability.Reachability);
        // Null means "no override", so the answer comes from the flag and the scan again.
        reachability.Override = null;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, reachability.Reachability);
        // The flag can also change after construction and takes effect on the next read.
        reachability.ForcedOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, reachability.Reachability);
    }

    [Fact]
    public void InterfaceScanIsNotRepeatedEveryPoll()
    {
        int scans = 0;
        var reachability = new DesktopReachability(false, () =>
        {
            scans++;
            return true;
        });
        for (int frame = 0; frame < 100; frame++)
        {
            _ = reachability.Reachability;
        }

        // A loose bound: it demands that scan results are reused, but leaves room for a rescan
        // during a slow loop.
        Assert.True(scans < 100, $"{scans} scans for 100 polls");
    }
}
