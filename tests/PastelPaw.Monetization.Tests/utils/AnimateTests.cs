/*
 * Exercises the coroutines that report elapsed time and progress to a callback, in real time and
 * in scaled time. Each test starts a routine on a component and then steps the headless host by
 * fixed frame times, so the callbacks can be predicted exactly. Steps of 0.125 and durations such
 * as 0.5 are exact in binary, which lets the tests compare floats without a tolerance.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.Tests.Utils;

public class AnimateTests
{
    /// <summary>
    /// Empty on purpose: a coroutine needs a component to run on, and its lifetime is tied to that
    /// component.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void RealTimeAnimationCallsOncePerFrameFromTheFrameAfterTheStartToProgressOne()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Host>();
        var calls = new List<(float Elapsed, float Progress)>();

        player.StartCoroutine(Animate.DoRealTime(0.5f, (e, p) => calls.Add((e, p))));
        Assert.Empty(calls);
        // Four frames fill the 0.5 seconds, each adding 0.125 / 0.5 = 0.25; the two extra frames
        // prove that nothing is called after progress 1.
        host.StepFrames(6, 0.125f);

        Assert.Equal([(0.125f, 0.25f), (0.25f, 0.5f), (0.375f, 0.75f), (0.5f, 1f)], calls);
    }

    [Fact]
    public void RealTimeAnimationRunsWhileTheGameIsPausedAndScaledTimeWaits()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Host>();
        var real = new List<float>();
        var scaled = new List<float>();
        Time.TimeScale = 0f;

        player.StartCoroutine(Animate.DoRealTime(0.5f, (_, p) => real.Add(p)));
        player.StartCoroutine(Animate.DoScaledTime(0.5f, (_, p) => scaled.Add(p)));
        host.StepFrames(6, 0.125f);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], real);
        // A paused scaled animation is still called once a frame, with progress held at 0, so
        // callbacks must tolerate repeated values.
        Assert.Equal(6, scaled.Count);
        Assert.All(scaled, p => Assert.Equal(0f, p));

        Time.TimeScale = 1f;
        host.StepFrames(6, 0.125f);
        // Skips the six paused calls. The pause added no elapsed time, so the animation then runs
        // its full length.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], scaled.Skip(6));
    }

    [Fact]
    public void ZeroDurationCallsExactlyOnceWithProgressZero()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Host>();
        var calls = new List<float>();

        var routine = player.StartCoroutine(Animate.DoScaledTime(0f, (_, p) => calls.Add(p)));
        host.StepFrames(4);

        // With no duration the single call carries progress 0, not 1, so an end state that hangs
        // on reaching 1 is not triggered here.
        Assert.Equal([0f], calls);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AnimationWithoutACallbackStillRunsToItsEnd()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Host>();

        var routine = player.StartCoroutine(Animate.DoRealTime(0.25f, null));
        host.Step(0.125f);
        Assert.True(routine.IsRunning);
        // The second step brings the elapsed time to 0.25, and the routine must finish in that
        // same frame.
        host.Step(0.125f);

        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void AnimationStopsWithItsHost()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player").AddComponent<Host>();
        var calls = new List<float>();

        player.StartCoroutine(Animate.DoRealTime(1f, (_, p) => calls.Add(p)));
        host.StepFrames(2, 0.125f);
        // Disabling the component is enough to end the routine: the four later frames add no
        // calls.
        player.Enabled = false;
        host.StepFrames(4, 0.125f);

        Assert.Equal([0.125f, 0.25f], calls);
    }
}
