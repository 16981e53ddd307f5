using DressUp.Engine.Raylib.Tests.Support;
using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class EarlyWindowTests
{
    [WindowFact]
    public void TheRunnerTakesOverTheEarlyWindowAndDrawsTheGameInIt()
    {
        VirtualDisplay.Ensure();
        using var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 200, Height = 160, SplashColor = Color.Blue });
        Assert.True(early.IsOpen);
        Assert.NotNull(early.PresentedAfterMs);

        using (var s = WindowSession.Open(200, 160))
        {
            var camera = new SceneObject("camera").AddComponent<Camera>();
            camera.BackgroundColor = new Color(0f, 1f, 0f);
            using var picture = s.StepAndCapture();

            Assert.True(s.Window.OpenedEarly);
            Pixels.AssertColor(picture, 100, 80, 0, 255, 0);
            Assert.Contains(s.Host.Log.Infos, l => l.Contains("(the splash)", StringComparison.Ordinal));
        }

        Assert.False(Rl.IsWindowReady());
    }

    [WindowFact]
    public void AnEarlyWindowNoGameTookOverClosesWhenDisposed()
    {
        VirtualDisplay.Ensure();
        var early = RaylibRunner.OpenEarly(new WindowOptions { Width = 120, Height = 90 });
        Assert.True(early.IsOpen && Rl.IsWindowReady());

        early.Dispose();

        Assert.False(early.IsOpen);
        Assert.False(Rl.IsWindowReady());
    }
}
