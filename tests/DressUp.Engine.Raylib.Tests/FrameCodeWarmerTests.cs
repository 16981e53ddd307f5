namespace DressUp.Engine.Raylib.Tests;

public sealed class FrameCodeWarmerTests
{
    [Fact]
    public void EveryMethodOfTheFramePathIsCompiledOneCallAtATimeAndThenItIsDone()
    {
        var warmer = new FrameCodeWarmer(typeof(FrameCodeWarmerTests).Assembly);
        int calls = 0;
        while (warmer.CompileNext())
        {
            calls++;
            Assert.Equal(calls, warmer.Compiled);
            Assert.True(calls < 100_000, "the warmer never ends");
        }

        // The drawing, the engine's core and the given assembly's own methods are all in it.
        Assert.True(warmer.Compiled > 1000, $"only {warmer.Compiled} methods");
        Assert.False(warmer.CompileNext());
        Assert.Equal(calls, warmer.Compiled);
    }
}
