/*
 * Checks that the current engine follows the execution context: threads started on the engine's
 * flow see it, threads cut off from that flow do not, and a disposed engine is gone.
 */
using DressUp.Engine.Hosting;

namespace DressUp.Engine.Tests.Core;

public sealed class EngineCurrentTests
{
    /// <summary>
    /// Runs the action on a new thread that inherits no execution context and hands back what it
    /// threw, or null. Without Record.Exception the throw would go unhandled on that thread and end
    /// the test process.
    /// </summary>
    private static Exception? OnAThreadWithoutTheFlow(Action action)
    {
        Exception? caught = null;
        Thread thread;
        // The thread has to start inside this block, because starting is what would carry the
        // context over.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => caught = Record.Exception(action));
            thread.Start();
        }

        // Join also makes sure that caught has been written before it is read.
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        return caught;
    }

    [Theory]
    [InlineData("Time.DeltaTime")]
    [InlineData("Screen.Width")]
    [InlineData("Log.Info")]
    [InlineData("new SceneObject")]
    public void CodeRunningWhereNoEngineFlowsGetsAnExceptionNamingTheCall(string call)
    {
        // An engine runs on the test's own flow; a thread it did not start does not fall back to it.
        using var host = new HeadlessHost();
        Action read = call switch
        {
            "Time.DeltaTime" => () => _ = Time.DeltaTime,
            "Screen.Width" => () => _ = Screen.Width,
            "Log.Info" => () => Log.Info("x"),
            _ => () => _ = new SceneObject("x"),
        };

        var e = OnAThreadWithoutTheFlow(read);

        var invalid = Assert.IsType<InvalidOperationException>(e);
        Assert.Equal($"{call} was read with no engine running on this flow.", invalid.Message);
        // The call must not have reached the host's engine by some other route.
        Assert.Empty(host.Log.Infos);
    }

    [Fact]
    public void ThreadsStartedOnTheEnginesFlowSeeItAndADisposedEngineIsGone()
    {
        var host = new HeadlessHost();
        Engine? seen = null;
        // Started with the flow intact, so the context holding the engine goes along.
        var thread = new Thread(() => seen = Engine.CurrentOrNull);
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.Same(host.Engine, seen);

        host.Dispose();
        Assert.Null(Engine.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => Engine.Current);
    }
}
