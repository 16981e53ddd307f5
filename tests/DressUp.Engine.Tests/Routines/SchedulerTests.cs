/*
 * Checks the scheduler, which holds items until they are due on a clock passed in as a delegate.
 * The tests move time by assigning _now, add items with After and collect them through Take, so no
 * real time passes. Items come out by due time, then by the order they were scheduled.
 */
namespace DressUp.Engine.Tests.Routines;

public class SchedulerTests
{
    private double _now;

    /// <summary>
    /// The lambda reads the field at each call, so a later change to _now moves the scheduler's
    /// clock.
    /// </summary>
    private Scheduler<string> Make() => new(() => _now);

    private static List<string> Take(Scheduler<string> s)
    {
        var due = new List<string>();
        s.TakeDue(due);
        return due;
    }

    [Fact]
    public void NothingComesBeforeItsTimeAndEverythingDueComesInDueOrder()
    {
        var s = Make();
        s.After(0.5, "late");
        s.After(0.2, "early");
        s.After(0.3, "middle");

        _now = 0.1;
        Assert.Empty(Take(s));
        // An item due exactly now counts as due, so "middle" comes out with "early".
        _now = 0.3;
        Assert.Equal(["early", "middle"], Take(s));
        Assert.Equal(1, s.Pending);
        _now = 1;
        Assert.Equal(["late"], Take(s));
        Assert.Equal(0, s.Pending);
    }

    [Fact]
    public void ItemsDueAtTheSameMomentComeInTheOrderTheyWereScheduled()
    {
        var s = Make();
        // Scheduled before "first" but due after it: due time decides, and scheduling order only
        // breaks the tie at 0.2.
        s.After(0.2, "a");
        s.After(0.1, "first");
        s.After(0.2, "b");
        s.After(0.2, "c");
        _now = 0.2;
        Assert.Equal(["first", "a", "b", "c"], Take(s));
    }

    [Fact]
    public void TheDelayCountsFromTheClockWhenScheduledAndANegativeOneIsNow()
    {
        _now = 10;
        var s = Make();
        s.After(1, "later");
        // Would be due at 5, already past at clock 10, so it is handed out without the clock
        // moving.
        s.After(-5, "now");

        Assert.Equal(["now"], Take(s));
        _now = 10.999;
        Assert.Empty(Take(s));
        _now = 11;
        Assert.Equal(["later"], Take(s));
    }

    [Fact]
    public void AnItemIsDueWithinARoundingMarginButNotBefore()
    {
        var s = Make();
        s.After(0.3, "x");
        // A microsecond early is too soon, while 1e-10 early is accepted, so the margin lies
        // between the two.
        _now = 0.3 - 1e-6;
        Assert.Empty(Take(s));
        // A clock made of summed frame times lands a hair off the exact sum.
        _now = 0.3 - 1e-10;
        Assert.Equal(["x"], Take(s));
    }

    [Fact]
    public void TakeDueAppendsAndAnswersTheCount()
    {
        var s = Make();
        s.After(0, "a");
        s.After(0, "b");
        var into = new List<string> { "kept" };

        // The answer is the number added, 2, not the list's new length of 3.
        Assert.Equal(2, s.TakeDue(into));
        Assert.Equal(["kept", "a", "b"], into);
    }

    [Fact]
    public void ItemsScheduledFromManyThreadsAreAllHandedOutOnce()
    {
        var s = Make();
        // The delays run from 0 to 6 while the clock stands at 0, so at 10 all items are due.
        Parallel.For(0, 1000, i => s.After(i % 7, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _now = 10;
        var due = Take(s);
        Assert.Equal(1000, due.Distinct().Count());
        Assert.Equal(0, s.Pending);
    }
}
