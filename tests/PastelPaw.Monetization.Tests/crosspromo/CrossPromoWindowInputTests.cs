using System.Numerics;
using DressUp.Engine;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

/// <summary>The in-house full-screen ad takes the input as a network's does: the game sees none, the back key closes it.</summary>
public class CrossPromoWindowInputTests
{
    [Fact]
    public void WhileTheWindowIsUpTheGameSeesNoPressAndTheBackKeyClosesItOnceClosable()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);
        var results = new List<bool>();
        var input = scene.Host.Engine.Input;

        scene.View.ShowReward(results.Add);
        scene.Host.Step();
        scene.Host.Input.QuickClick(new Vector2(100, 100));
        scene.Host.Step();
        Assert.True(input.IsCaptured);
        Assert.False(input.GetMouseButtonDown(0));

        // Before the close button is there the back key does nothing, and the game does not hear it either.
        scene.Host.Input.PressKey(Key.Escape);
        scene.Host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.Empty(results);
        Assert.True(window.SceneObject.ActiveSelf);

        scene.Host.StepSeconds(window.GetProgressTime() + 0.2f);
        Assert.True(window.IsClosable);
        scene.Host.Input.PressKey(Key.Escape);
        scene.Host.StepFrames(2);

        Assert.Equal([true], results);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(input.IsCaptured);
        scene.Host.Input.PressKey(Key.Escape);
        scene.Host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
