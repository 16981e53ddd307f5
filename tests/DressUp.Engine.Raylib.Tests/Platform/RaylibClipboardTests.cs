/*
 * Checks how RaylibClipboard behaves off the engine's main thread: a write there waits in the main
 * thread's queue, while a read there returns the last text set, or an empty string before any.
 */
using DressUp.Engine.Hosting;
using DressUp.Engine.Raylib.Platform;

namespace DressUp.Engine.Raylib.Tests.Platform;

public sealed class RaylibClipboardTests
{
    [Fact]
    public void WritesFromOtherThreadsAreHandedToTheMainThreadAndReadBackThere()
    {
        using var host = new HeadlessHost();
        var clipboard = new RaylibClipboard(host.Engine.MainThread);

        string readBack = OnOtherThread(() =>
        {
            clipboard.SetText("copied on a worker");
            return clipboard.GetText();
        });

        Assert.Equal("copied on a worker", readBack);
        // Nothing has stepped the host, so the write is still queued; a count of one also shows
        // that GetText queued nothing itself.
        Assert.Equal(1, host.Engine.MainThread.Pending);
    }

    [Fact]
    public void OtherThreadsReadAnEmptyTextBeforeAnythingWasSeen()
    {
        using var host = new HeadlessHost();
        var clipboard = new RaylibClipboard(host.Engine.MainThread);
        Assert.Equal("", OnOtherThread(clipboard.GetText));
    }

    /// <summary>A thread of its own: a pool thread could be the test's own thread again.</summary>
    private static string OnOtherThread(Func<string> work)
    {
        string? result = null;
        var t = new Thread(() => result = work());
        t.Start();
        // The bounded wait turns a deadlock into a failed test, and a finished Join makes the
        // worker's result visible here.
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        return result!;
    }
}
