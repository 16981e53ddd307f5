/*
 * Checks when coroutines start, resume, nest and stop. A headless host is stepped one frame at a
 * time, the first Step being frame 1, and Record notes the frame number at each resume, so the
 * expected lists name exact frames. Most routines belong to _runner, an empty behaviour on its own
 * object; StartsInUpdate covers a start from within a frame. Each test has its own host, disposed
 * afterwards.
 */
using System.Collections;
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Routines;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Host _runner;

    public CoroutineTests()
    {
        // Field initialisers run before this body, so the host already exists when the object is
        // made.
        _runner = new SceneObject("runner").AddComponent<Host>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Yields the same wait object on each pass, so with times above 1 a wait must also work when
    /// reused. The frame is noted after the resume, not at the yield.
    /// </summary>
    private IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(_host.Engine.Time.FrameCount);
        }
    }

    /// <summary>
    /// Starts its routine in the middle of a frame, which test code between steps can't do. The
    /// test fills in the fields before stepping to StartAtFrame; the -1 matches no frame.
    /// </summary>
    private sealed class StartsInUpdate : Behaviour
    {
        public int StartAtFrame = -1;
        public object? Wait;
        public Func<List<int>, object?, IEnumerator>? Routine;
        public List<int> Resumed { get; } = new();

        protected override void Update()
        {
            if (Time.FrameCount == StartAtFrame)
            {
                StartCoroutine(Routine!(Resumed, Wait));
            }
        }
    }

    public static TheoryData<string> WaitsOfOneFrame => new() { "null", "zero seconds", "zero real seconds" };

    [Theory]
    [MemberData(nameof(WaitsOfOneFrame))]
    public void ARoutineStartedInsideUpdateFirstResumesInTheNextFrameNotTheSameOne(string wait)
    {
        var starter = new SceneObject("starter").AddComponent<StartsInUpdate>();
        starter.StartAtFrame = 3;
        starter.Wait = wait switch
        {
            "null" => null,
            "zero seconds" => new WaitForSeconds(0f),
            _ => new WaitForSecondsRealtime(0f),
        };
        starter.Routine = (frames, w) => Record(frames, w, times: 2);

        // The start happens in the Update of frame 3. A runner that took up new routines later in
        // that same frame would record 3 here.
        _host.StepFrames(3);
        Assert.Empty(starter.Resumed);

        _host.StepFrames(2);
        Assert.Equal([4, 5], starter.Resumed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ZeroOrNegativeWaitResumesExactlyOneFrameLater(float seconds)
    {
        var frames = new List<int>();
        // Puts the start at frame 1, so the expected 2 means one frame later and not just the
        // first frame.
        _host.Step();
        _runner.StartCoroutine(Record(frames, new WaitForSeconds(seconds)));
        _host.Step();
        Assert.Equal([2], frames);
    }

    [Fact]
    public void NullYieldResumesNextFrameAndRunsUntilTheFirstYieldAtOnce()
    {
        var log = new List<string>();
        IEnumerator R()
        {
            log.Add("start");
            yield return null;
            log.Add("resumed " + _host.Engine.Time.FrameCount);
        }

        _runner.StartCoroutine(R());
        // StartCoroutine runs the body up to its first yield before it returns, so "start" is
        // there without a step.
        Assert.Equal(["start"], log);
        _host.Step();
        Assert.Equal(["start", "resumed 1"], log);
    }

    /// <summary>
    /// The first two cases are exact in binary. 0.3 in steps of 0.1 is not, and rounding must not
    /// push its resume to frame 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.125f, 4)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(0.3f, 0.1f, 3)]
    public void GameTimeWaitResumesAtTheFrameWhereTheTimeIsReached(float seconds, float dt, int expectedFrame)
    {
        var frames = new List<int>();
        _runner.StartCoroutine(Record(frames, new WaitForSeconds(seconds)));
        _host.StepFrames(expectedFrame - 1, dt);
        Assert.Empty(frames);
        _host.Step(dt);
        Assert.Equal([expectedFrame], frames);
    }

    [Fact]
    public void AtTimeScaleZeroGameTimeWaitsFreezeAndRealTimeWaitsGoOn()
    {
        var game = new List<int>();
        var real = new List<int>();
        _host.Engine.Time.TimeScale = 0;
        _runner.StartCoroutine(Record(game, new WaitForSeconds(0.5f)));
        _runner.StartCoroutine(Record(real, new WaitForSecondsRealtime(0.5f)));
        // Real time reaches 0.5 at the fifth step of 0.1, while game time stands still.
        _host.StepFrames(10, 0.1f);
        Assert.Empty(game);
        Assert.Equal([5], real);

        _host.Engine.Time.TimeScale = 1;
        // The ten frozen frames used up none of the game-time wait, so it needs the full five more
        // and ends at frame 15.
        _host.StepFrames(5, 0.1f);
        Assert.Equal([15], game);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstLaterFrameWhereTheConditionHolds()
    {
        bool flag = false;
        var frames = new List<int>();
        _runner.StartCoroutine(Record(frames, new WaitUntil(() => flag)));
        _host.StepFrames(3);
        // Set between frames 3 and 4, so frame 4 is the first to see the condition hold.
        flag = true;
        _host.Step();
        Assert.Equal([4], frames);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParentAndAHandleCanBeAwaited()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end " + _host.Engine.Time.FrameCount);
        }

        IEnumerator Outer()
        {
            // The inner routine runs as part of this one: its end and the next line here fall in
            // the same frame, 1.
            yield return Inner();
            log.Add("outer after inner " + _host.Engine.Time.FrameCount);
            // Started at game time 0.02, so due at 0.07. Frames of 0.02 reach 0.06 at frame 3 and
            // 0.08 at frame 4, where the awaiting routine resumes as well.
            var other = _runner.StartCoroutine(Record(new List<int>(), new WaitForSeconds(0.05f)));
            yield return other;
            log.Add("outer after handle " + _host.Engine.Time.FrameCount);
        }

        _runner.StartCoroutine(Outer());
        _host.StepFrames(10, 0.02f);
        Assert.Equal(["inner start", "inner end 1", "outer after inner 1", "outer after handle 4"], log);
    }

    [Fact]
    public void StoppingByHandleEndsOnlyThatRoutine()
    {
        var a = new List<int>();
        var b = new List<int>();
        var ha = _runner.StartCoroutine(Record(a, null, 5));
        _runner.StartCoroutine(Record(b, null, 5));
        _host.Step();
        _runner.StopCoroutine(ha);
        _host.StepFrames(3);
        Assert.Equal([1], a);
        Assert.Equal([1, 2, 3, 4], b);
        Assert.False(ha.IsRunning);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void EveryRoutineOfAnObjectStopsWhenItIsDisabledOrDestroyed(string how)
    {
        var frames = new List<int>();
        var h = _runner.StartCoroutine(Record(frames, null, 100));
        _host.StepFrames(2);
        switch (how)
        {
            case "disable": _runner.Enabled = false; break;
            case "deactivate": _runner.SceneObject.SetActive(false); break;
            default: SceneObject.Destroy(_runner.SceneObject); break;
        }

        _host.StepFrames(3);
        // Disabling and deactivating stop the routine at once. Destroy lets it resume one more
        // time, in frame 3, before the object goes.
        int[] expected = how == "destroy" ? new[] { 1, 2, 3 } : new[] { 1, 2 };
        Assert.Equal(expected, frames);
        Assert.False(h.IsRunning);
        // The engine must also have let go of the routine, not just marked its handle as ended.
        Assert.Equal(0, _host.Engine.Coroutines.RunningCount);
    }

    [Fact]
    public void RoutineThatThrowsIsStoppedAndLogged()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        var h = _runner.StartCoroutine(Bad());
        // The throw comes in the first step; the second shows that the frame loop goes on and that
        // the error is logged just once.
        _host.StepFrames(2);
        Assert.False(h.IsRunning);
        Assert.Single(_host.Log.Errors, e => e.Contains("bad routine", StringComparison.Ordinal));
    }
}
