/*
 * Feeds short texts to InputScript, where a line holds a frame number, a verb and its arguments,
 * and checks both the errors from Parse and the input the engine then reports. Where a script is
 * played frame by frame, it is applied before the host steps, so its events are seen in that same
 * frame. Script coordinates count from the top left and the engine's from the bottom left, so y is
 * flipped: in a window 200 high, 20 is read back as 180.
 */
using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;

namespace DressUp.Tests.Cli;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("x tap 1 2", 1)]
    [InlineData("10", 1)]
    [InlineData("10 poke 1 2", 1)]
    [InlineData("10 tap 1", 1)]
    [InlineData("# comment\n10 tap 1 two", 2)]
    [InlineData("10 key NotAKey", 1)]
    [InlineData("10 drag 1 2 3", 1)]
    [InlineData("10 answergate 7", 1)]
    [InlineData("10 finger 1", 1)]
    [InlineData("10 lift 1", 1)]
    public void MalformedLinesAreRejectedWithTheirLineNumber(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Contains($"line {line}", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The number is the first frame on which the real pointer is back. A tap presses on frame 1
    /// and releases on 2, giving 3. The drag of 4 steps goes down on 1, moves on 2 to 5 and lifts
    /// on 6, giving 7. A lone move takes one frame, giving 2.
    /// </summary>
    public static TheoryData<string, int> ScriptsThatEnd => new()
    {
        { "1 tap 100 100", 3 },
        { "1 down 100 100\n2 up 100 100", 3 },
        { "1 move 100 100", 2 },
        { "1 drag 100 100 200 200 4", 7 },
        { "1 tap 100 100\n3 move 150 150", 4 },
    };

    [Theory]
    [MemberData(nameof(ScriptsThatEnd))]
    public void InAWindowTheRealPointerTakesOverOnceTheScriptHasPlayedOut(string text, int firstRealFrame)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var play = WindowScript.Player(InputScript.Parse(text));
        var feed = host.Engine.Input.Feed;
        // No script above passes through this point, so seeing it means that the real mouse was
        // read.
        var real = new Vector2(400, 300);
        var seen = new List<Vector2>();
        for (int frame = 1; frame <= 12; frame++)
        {
            // As the window does each frame: its own mouse first, then the script over it.
            feed.MousePosition = real;
            play(host.Engine);
            host.Step();
            seen.Add(new Vector2(host.Engine.Input.MousePosition.X, host.Engine.Input.MousePosition.Y));
        }

        // The script's own frames keep its pointer (a tap's release lands where its press did); the next is the player's.
        Assert.DoesNotContain(real, seen.Take(firstRealFrame - 1));
        // For a tap, frames 1 and 2 are skipped and all of frames 3 to 12 must show the real
        // pointer, so the script may not take it back later.
        Assert.True(seen.Skip(firstRealFrame - 1).All(p => p == real), string.Join(" ", seen));
    }

    /// <summary>
    /// 1001 is one above the largest count accepted in the next test. 2000000000 still fits an int,
    /// so it is the bound that rejects it, not an overflow; 2.5 and 1e9 fail as not being written
    /// as whole numbers.
    /// </summary>
    [Theory]
    [InlineData("10 drag 1 2 3 4 2000000000", "2000000000")]
    [InlineData("10 drag 1 2 3 4 1001", "1001")]
    [InlineData("10 drag 1 2 3 4 0", "0")]
    [InlineData("10 drag 1 2 3 4 -5", "-5")]
    [InlineData("10 drag 1 2 3 4 2.5", "2.5")]
    [InlineData("10 drag 1 2 3 4 1e9", "1e9")]
    public void DragStepsOutsideTheBoundAreRejectedNamingTheBound(string text, string steps)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text));
        Assert.Equal($"Input script line 1: drag steps must be a whole number from 1 to {InputScript.MaxDragSteps}, got '{steps}'.", e.Message);
    }

    /// <summary>
    /// The first row leaves the steps out and expects the default of 5.
    /// </summary>
    [Theory]
    [InlineData("10 drag 1 2 3 4", 5)]
    [InlineData("10 drag 1 2 3 4 1", 1)]
    [InlineData("10 drag 1 2 3 4 1000", 1000)]
    public void DragStepsWithinTheBoundAreKept(string text, int steps)
    {
        var script = InputScript.Parse(text);
        Assert.Equal(1, script.Count);
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 100, ScreenHeight = 200 });
        // A single Apply queues the whole drag, and the steps below play it out.
        script.Apply(10, host.Input, host.Engine, _ => null);
        int frames = 0;
        // The button goes down only in the first step, so the loop must step before it looks. The
        // limit of 5000 ends a drag that never lifts, and the range check then fails.
        do
        {
            host.Step();
            frames++;
        }
        while (host.Engine.Input.GetMouseButton(0) && frames < 5000);
        // Down, one move a frame, up.
        Assert.InRange(frames, steps, steps + 2);
    }

    [Fact]
    public void AScriptedFingerStaysDownMovesAndLifts()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 100, ScreenHeight = 200 });
        // Frames 2 and 4 have no line of their own: the finger must be held there and reported as
        // Stationary, not dropped.
        var script = InputScript.Parse("1 finger 10 20\n3 finger 30 40\n5 lift\n");
        var seen = new List<string>();
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Apply(frame, host.Input, host.Engine, _ => null);
            host.Step();
            var input = host.Engine.Input;
            seen.Add(input.TouchCount == 0 ? "none" : $"{input.GetTouch(0).Position.X},{input.GetTouch(0).Position.Y} {input.GetTouch(0).Phase}");
        }

        // The frame it lifts, the finger is seen ending where it was.
        Assert.Equal(new[] { "10,180 Began", "10,180 Stationary", "30,160 Moved", "30,160 Stationary", "30,160 Ended", "none" }, seen);
    }

    [Fact]
    public void EventsApplyAtTheirFramesInTopLeftCoordinates()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 100, ScreenHeight = 200 });
        // The lines are out of frame order on purpose: Escape on frame 1 must still come before
        // the tap on frame 3. Count is 2 because the comment line is no event, and the tap's
        // release on frame 4 needs no line either.
        var script = InputScript.Parse("# taps\n3 tap 10 20   # near the top\n1 key Escape\n");
        Assert.Equal(2, script.Count);
        var seen = new List<string>();
        for (int frame = 1; frame <= 5; frame++)
        {
            script.Apply(frame, host.Input, host.Engine, _ => null);
            host.Step();
            var input = host.Engine.Input;
            if (input.GetKeyDown(Key.Escape))
            {
                seen.Add($"{frame}: escape");
            }

            if (input.GetMouseButtonDown(0))
            {
                seen.Add($"{frame}: down at {input.MousePosition.X},{input.MousePosition.Y}");
            }

            if (input.GetMouseButtonUp(0))
            {
                seen.Add($"{frame}: up");
            }
        }

        Assert.Equal(["1: escape", "3: down at 10,180", "4: up"], seen);
    }

    [Fact]
    public void TappingAMissingObjectIsAWarningNotAFailure()
    {
        using var host = new HeadlessHost();
        var script = InputScript.Parse("1 tapobj Nowhere");
        // The locator finds nothing, as for a name that is not in the scene; Apply must return
        // normally and leave only a warning.
        script.Apply(1, host.Input, host.Engine, _ => (Vector2?)null);
        Assert.Contains(host.Log.Warnings, w => w.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    [Fact]
    public void AnswerGateTapsTheKeyOfTheNextDigitOfTheOpenGatesAnswer()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DecorateUrls = (inner, settings, log) => new PastelPaw.Monetization.Shell.ParentalGate(inner, settings, log, new Random(5)),
        });
        var gate = PastelPaw.Monetization.Shell.ParentalGate.Of(host.Engine)!;
        // The lines are three frames apart, so one key's press and release are over before the
        // next digit is tapped.
        var script = InputScript.Parse("1 answergate\n4 answergate\n7 answergate\n");
        bool passed = false;
        gate.Ask(() => passed = true, "a test");
        Func<string, Vector2?> locate = name => ObjectLocator.Locate(host.Engine, name);

        for (int frame = 1; frame <= 12; frame++)
        {
            script.Apply(frame, host.Input, host.Engine, locate);
            host.Step();
        }

        Assert.True(passed);
        // The answer has two digits: the third line finds no gate asking and says so.
        Assert.Contains(host.Log.Warnings, w => w.Contains("no parental gate is asking", StringComparison.Ordinal));
    }
}
