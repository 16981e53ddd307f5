/*
 * Covers the two adapters that present the cross-promotion view to the advertising service as
 * ordinary implementations. Init tells an adapter which formats it may report as ready, the show
 * methods pass on to the view, and IsExecutionNow and GetBannerSize reflect the state of its
 * windows. Tests of showing use a CrossPromoTestScene, while others pass a null view to prove that
 * the adapters work without one. Create maps a type name to an instance so that theories can run
 * the same checks on both.
 */
using System.Numerics;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoImplementationTests
{
    public static TheoryData<string, string, string, string> Ids => new()
    {
        { nameof(BackFillImplementation), "BackFill", "", "backfill" },
        { nameof(CrossPromoImplementation), "CrossPromo", "Not supported", "crosspromo" },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void AdaptersNameThemselvesForLogsAndThePriorityFile(string kind, string implId, string description, string priorityId)
    {
        // Built without a view, since the names must be available regardless of one.
        var adapter = Create(kind, null);

        Assert.Equal(implId, adapter.ImplId);
        Assert.Equal(description, adapter.Description);
        Assert.Equal(priorityId, adapter.PriorityId);
        Assert.False(AdsService.IsRealAd(adapter));
    }

    [Theory]
    [InlineData(nameof(BackFillImplementation))]
    [InlineData(nameof(CrossPromoImplementation))]
    public void ReadyExactlyForTheFormatsGivenToInit(string kind)
    {
        using var scene = new CrossPromoTestScene();
        var adapter = Create(kind, scene.View);

        // Before Init no format is ready, even though the view already has its windows.
        Assert.False(adapter.IsReadyForShow(AdsType.Interstitial));
        adapter.Init([AdsType.Interstitial, AdsType.Reward]);

        Assert.True(adapter.IsReadyForShow(AdsType.Interstitial));
        Assert.True(adapter.IsReadyForShow(AdsType.Reward));
        Assert.False(adapter.IsReadyForShow(AdsType.Banner));
        Assert.False(adapter.IsReadyForShow(AdsType.AppOpen));
    }

    [Fact]
    public void BackFillInitLogsTheDeviceLanguage()
    {
        using var scene = new CrossPromoTestScene(locale: "hi_IN");

        new BackFillImplementation(scene.View).Init([AdsType.Banner]);

        // The locale "hi_IN" is logged as "hi-IN", because the localizator turns underscores into
        // hyphens.
        Assert.Contains("CrossPromo lang - hi-IN", scene.Host.Log.Infos);
    }

    [Fact]
    public void AppOpenCallsBackAtOnceAndItsPauseIsIgnored()
    {
        using var scene = new CrossPromoTestScene();
        var adapter = new BackFillImplementation(scene.View);
        adapter.Init([AdsType.AppOpen]);
        int calls = 0;

        // The callback runs inside the call, with no frame stepped; the null callback on the next
        // line must be accepted, so the count stays at 1.
        adapter.ShowAppOpen(() => calls++);
        adapter.ShowAppOpen(null);
        // The setter has no effect: the property still reads false below.
        adapter.AppOpen_IsPaused = true;

        Assert.Equal(1, calls);
        Assert.False(adapter.AppOpen_IsPaused);
        Assert.False(adapter.IsExecutionNow(AdsType.AppOpen));
    }

    [Fact]
    public void ShowsAreForwardedToTheViewAndExecutionFollowsItsWindows()
    {
        using var scene = new CrossPromoTestScene();
        var adapter = new BackFillImplementation(scene.View);
        adapter.Init([AdsType.Banner, AdsType.Interstitial, AdsType.Reward]);
        var rewards = new List<bool>();

        adapter.ShowBanner();
        Assert.True(adapter.IsExecutionNow(AdsType.Banner));
        Assert.Equal(new Vector2(1080, 150), adapter.GetBannerSize());
        adapter.HideBanner();
        Assert.False(adapter.IsExecutionNow(AdsType.Banner));
        // The size follows visibility, so a hidden banner takes up no space.
        Assert.Equal(Vector2.Zero, adapter.GetBannerSize());

        adapter.ShowReward(rewards.Add);
        Assert.True(adapter.IsExecutionNow(AdsType.Reward));
        // Closing the window directly needs no waiting or tapping. The result travels from the
        // window through the view to the callback given to the adapter.
        scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward).Close();
        Assert.Equal([true], rewards);
        Assert.False(adapter.IsExecutionNow(AdsType.Reward));
    }

    [Fact]
    public void InitColoursTheInstallButtonsThroughTheView()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        // Painting the button black first proves that the green seen later comes from Init and not
        // from the builder.
        window._linkButton!.GetComponent<DressUp.Engine.Ui.Image>()!.Color = DressUp.Engine.Core.Color.Black;

        new BackFillImplementation(scene.View).Init([AdsType.Interstitial]);

        Assert.Equal(CrossPromoWindowsBuilder.GooglePlayGreen, window._linkButton!.GetComponent<DressUp.Engine.Ui.Image>()!.Color);
    }

    [Fact]
    public void WithoutAViewEveryShowFailsAtOnce()
    {
        var adapter = new BackFillImplementation(null);
        var results = new List<bool>();
        int interstitials = 0;
        using var host = new HeadlessHost();

        adapter.Init([AdsType.Interstitial, AdsType.Reward]);
        adapter.ShowReward(results.Add);
        adapter.ShowRewardedInterstitial(results.Add);
        adapter.ShowInterstitial(() => interstitials++);

        // Both reward formats report false, so nothing is granted, while the interstitial still
        // calls back once, so a caller waiting for its end can go on.
        Assert.Equal([false, false], results);
        Assert.Equal(1, interstitials);
        Assert.Equal(Vector2.Zero, adapter.GetBannerSize());
        Assert.False(adapter.IsExecutionNow(AdsType.Banner));
    }

    /// <summary>
    /// Any name but BackFillImplementation gives the other adapter, so a further adapter needs its
    /// own branch here as well as a row in Ids.
    /// </summary>
    private static IAdsImplementation Create(string kind, CrossPromoAdsView? view) => kind == nameof(BackFillImplementation)
        ? new BackFillImplementation(view)
        : new CrossPromoImplementation(view);
}
