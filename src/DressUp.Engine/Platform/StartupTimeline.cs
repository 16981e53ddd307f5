using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DressUp.Engine.Platform;

/// <summary>
/// Marks the steps of one process's start (window open, game composed, scene loaded, first frame) so that a tester
/// can see where the time goes: each mark is one clock read into a small fixed table, from any thread. The table is
/// only read when asked for (<see cref="Describe"/>), and the process's start time is only looked up then.
/// </summary>
public static class StartupTimeline
{
    private const int Capacity = 64;
    private static readonly (string Step, long Ticks)[] Marks = new (string, long)[Capacity];
    private static int _count;

    /// <summary>Notes that <paramref name="step"/> has just finished; marks beyond the table's size are dropped.</summary>
    public static void Mark(string step)
    {
        long now = Stopwatch.GetTimestamp();
        int slot = Interlocked.Increment(ref _count) - 1;
        if (slot < Capacity)
        {
            Marks[slot] = (step, now);
        }
    }

    /// <summary>The marks so far, in order of time, as milliseconds since the process started (null when unknown).</summary>
    public static IReadOnlyList<(string Step, double Ms)> Snapshot(double? msSinceProcessStartNow)
    {
        long now = Stopwatch.GetTimestamp();
        int n = Math.Min(Volatile.Read(ref _count), Capacity);
        var marks = new List<(string Step, long Ticks, int Slot)>(n);
        for (int i = 0; i < n; i++)
        {
            var (step, ticks) = Marks[i];
            if (step is not null)
            {
                marks.Add((step, ticks, i));
            }
        }

        // Marks from several threads land in the table in any order; equal clock reads keep the table's order.
        marks.Sort(static (a, b) => a.Ticks != b.Ticks ? a.Ticks.CompareTo(b.Ticks) : a.Slot.CompareTo(b.Slot));
        var list = new List<(string Step, double Ms)>(marks.Count);
        foreach (var (step, ticks, _) in marks)
        {
            list.Add((step, (msSinceProcessStartNow ?? 0) - Stopwatch.GetElapsedTime(ticks, now).TotalMilliseconds));
        }

        return list;
    }

    /// <summary>
    /// One line: every step with the milliseconds since the process started when it finished, and in brackets how
    /// long since the step before, e.g. <c>window 120 (+80), composed 260 (+140)</c>.
    /// </summary>
    public static string Describe(double? msSinceProcessStartNow)
    {
        var sb = new StringBuilder("Start-up steps (ms since the process started):");
        double previous = 0;
        foreach (var (step, ms) in Snapshot(msSinceProcessStartNow))
        {
            sb.Append(CultureInfo.InvariantCulture, $" {step} {ms:0} (+{ms - previous:0}),");
            previous = ms;
        }

        sb.Length--;
        return sb.ToString();
    }

    /// <summary>Forgets every mark (for a second start in one process, such as a test's).</summary>
    public static void Reset()
    {
        Interlocked.Exchange(ref _count, 0);
        Array.Clear(Marks);
    }
}
