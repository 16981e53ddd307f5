/*
 * Checks the process-wide table of start-up marks: order, times, text form, size limit and reset.
 * Each test marks steps and reads them back through Snapshot or Describe, which take the time
 * since the process started as an argument. The constructor and Dispose both reset the table, so
 * marks don't leak between tests.
 */
using DressUp.Engine.Platform;

namespace DressUp.Engine.Tests.Platform;

/// <summary>The start's step marks: one static table per process, so these tests run one at a time.</summary>
[Collection(nameof(StartupTimelineTests))]
public sealed class StartupTimelineTests : IDisposable
{
    public StartupTimelineTests() => StartupTimeline.Reset();

    public void Dispose() => StartupTimeline.Reset();

    [Fact]
    public void StepsAreListedInTheOrderTheyEndedWithTheTimeSinceTheStepBefore()
    {
        StartupTimeline.Mark("first");
        var worker = new Thread(() => StartupTimeline.Mark("second"));
        worker.Start();
        // Joining before the third mark fixes the expected order, though the second comes from
        // another thread.
        worker.Join();
        StartupTimeline.Mark("third");

        var steps = StartupTimeline.Snapshot(msSinceProcessStartNow: 1000);

        Assert.Equal(["first", "second", "third"], steps.Select(s => s.Step));
        Assert.All(steps, s => Assert.InRange(s.Ms, 0, 1000));
        Assert.True(steps[0].Ms <= steps[1].Ms && steps[1].Ms <= steps[2].Ms);

        string line = StartupTimeline.Describe(1000);
        Assert.StartsWith("Start-up steps (ms since the process started): first ", line, StringComparison.Ordinal);
        Assert.Matches(@"^[^:]+: first \d+ \(\+\d+\), second \d+ \(\+\d+\), third \d+ \(\+\d+\)$", line);
    }

    [Fact]
    public void MarksBeyondTheTableAreDroppedAndResetForgetsThem()
    {
        for (int i = 0; i < 100; i++)
        {
            // Of 100 marks the first 64 stay, "step 0" to "step 63", and the later ones are
            // dropped.
            StartupTimeline.Mark("step " + i);
        }

        Assert.Equal(64, StartupTimeline.Snapshot(0).Count);
        Assert.Equal("step 0", StartupTimeline.Snapshot(0)[0].Step);

        StartupTimeline.Reset();

        Assert.Empty(StartupTimeline.Snapshot(0));
        Assert.Equal("Start-up steps (ms since the process started)", StartupTimeline.Describe(0));
    }
}
