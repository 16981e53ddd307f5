/*
 * Checks the screen capture's bookkeeping on a headless host: what is refused, what is queued and
 * when there is nothing to wait for. No frame is drawn, so no picture gets written.
 */
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib.Capture;

namespace DressUp.Engine.Raylib.Tests.Capture;

public sealed class RaylibScreenCaptureTests
{
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void CaptureWithoutAPathFailsAtOnceWithAWarning(string path)
    {
        using var host = new HeadlessHost();
        var capture = new RaylibScreenCapture(host.Engine);
        bool? result = null;

        // The callback must run before CaptureFrame returns; otherwise result would still be null
        // and the assertion would fail.
        capture.CaptureFrame(path, 1, r => result = r.Ok);

        Assert.False(result);
        Assert.Equal(0, capture.PendingCount);
        Assert.Contains(host.Log.Warnings, w => w.Contains("no file path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(50)]
    public void OutOfRangeMultipliersAreClampedAndTheFrameIsStillCaptured(int superSize)
    {
        using var host = new HeadlessHost();
        var capture = new RaylibScreenCapture(host.Engine);

        capture.CaptureFrame(Path.Combine(Path.GetTempPath(), "never-written.png"), superSize, null);

        // One capture pending shows that a bad multiplier costs a warning, not the picture.
        Assert.Equal(1, capture.PendingCount);
        Assert.Contains(host.Log.Warnings, w => w.Contains("multiplier", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingToWaitForWhenNoFrameWasCaptured()
    {
        using var host = new HeadlessHost();
        // With a zero timeout, true can only mean that nothing was outstanding.
        Assert.True(new RaylibScreenCapture(host.Engine).WaitForWrites(TimeSpan.Zero));
    }
}
