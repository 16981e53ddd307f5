/*
 * Checks that ads are paused while a screen for grown-ups is up and resumed once the last one is
 * gone. Tests mark screens up or down in GrownUpScreens, directly or through a ParentsCard, and
 * step frames so that AdsQuietForGrownUps can pass the change to a recording ads service.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Testing.Ads;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Tests.Shell;

public class GrownUpScreensTests
{
    /// <summary>
    /// Builds the expected calls, one per format in the order of Formats, all naming the same
    /// suspender.
    /// </summary>
    private static string[] Pauses(string verb) =>
        [.. AdsQuietForGrownUps.Formats.Select(f => verb + " " + f + " by " + nameof(AdsQuietForGrownUps))];

    [Fact]
    public void TwoScreensUpHoldEveryFormatOnceAndTheSameSuspenderResumesThemWhenTheLastIsGone()
    {
        using var host = new HeadlessHost();
        var ads = new RecordingAdsService();
        var screens = GrownUpScreens.Of(host.Engine);
        new SceneObject("Quiet").AddComponent<AdsQuietForGrownUps>().Watch(ads, screens);
        // Plain objects serve as tokens: a screen is identified by the object passed to Up and
        // Down.
        object gate = new(), form = new();

        screens.Up(gate);
        host.StepFrames(1);
        screens.Up(form);
        host.StepFrames(1);
        Assert.Equal(Pauses("Pause"), ads.Calls);

        screens.Down(gate);
        host.StepFrames(1);
        Assert.Equal(Pauses("Pause"), ads.Calls);

        screens.Down(form);
        host.StepFrames(1);
        Assert.Equal([.. Pauses("Pause"), .. Pauses("Resume")], ads.Calls);
    }

    [Fact]
    public void ACardBuiltHiddenWithinOneFrameNeverTakesTheAdsDown()
    {
        using var host = new HeadlessHost();
        var ads = new RecordingAdsService();
        new SceneObject("Quiet").AddComponent<AdsQuietForGrownUps>().Watch(ads, GrownUpScreens.Of(host.Engine));

        var root = ParentsCard.CreateCanvas("Popup", 10);
        ParentsCard.Create(root, "Holder", "Card", new System.Numerics.Vector2(100, 100), dimTakesTaps: true, out var holder);
        // Hidden before any frame has run, so the card is never counted as up.
        holder.SetActive(false);
        host.StepFrames(2);
        Assert.Empty(ads.Calls);

        holder.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(Pauses("Pause"), ads.Calls);
        // Destroying the card instead of hiding it must also release the ads.
        SceneObject.Destroy(root);
        host.StepFrames(2);
        Assert.Equal([.. Pauses("Pause"), .. Pauses("Resume")], ads.Calls);
    }
}
