/*
 * Follows one offline reset from the button to the closed advertisement. GameHost makes a host
 * without network, GameComposition supplies the real ads service and ScreenRig the screen; the
 * reset's interstitial request then ends in the cross-promotion window, which holds the audio
 * paused until its close button is tapped.
 */
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;

namespace DressUp.Game.Tests.Game;

/// <summary>The dress-up screen on the whole composed studio layer with the packaged content.</summary>
public class ResetShowsCrossPromoTests
{
    [Fact]
    public void ResettingTheDollOfflineShowsTheCrossPromotionInterstitial()
    {
        using var host = GameHost(NetworkReachability.NotReachable);
        using var container = GameComposition.Compose(host.Engine);
        var ads = container.Resolve<AdsService>();
        var view = ads._crossPromoAdsView!;
        var rig = ScreenRig.Create(host, [ScreenRig.Group("g")]);
        // Create has already given the game a recording service; this second call replaces it with
        // the composed one, so it must come before the reset.
        rig.Game.Construct(ads);
        rig.Game.StartGameWithDoll(DressUpRig.DollTemplate("Doll"));
        host.StepFrames(2);

        rig.Game.OnBtnResetPressed();

        var window = (CrossPromoAdsWindowFullScreen)view.AdsWindows.Single(w => w.AdsType == AdsType.Interstitial);
        Assert.True(window.SceneObject.ActiveInHierarchy);
        Assert.True(host.Engine.AudioPaused);
        // The close button is tapped after the countdown and its pop animation have run, with 0.1
        // s to spare so that the tap does not land on the boundary.
        host.StepSeconds(CrossPromoAdsWindowFullScreen.INTERSTITIAL_TIME + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME + 0.1f);
        host.Input.Tap(((RectTransform)window._closeButton!.Transform).GetScreenRect().Center);
        host.StepFrames(3);

        Assert.False(window.SceneObject.ActiveInHierarchy);
        Assert.False(host.Engine.AudioPaused);
        Assert.True(view.IsWindowActive(AdsType.Banner));
        Assert.Equal(0, host.Engine.UnhandledExceptionCount);
    }

    private static HeadlessHost GameHost(NetworkReachability reachability)
    {
        var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path, Reachability = reachability });
        host.Reachability.Reachability = reachability;
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(AppSettings.ContentServer, "https://content.pastelpaw.invalid");
        return host;
    }
}
