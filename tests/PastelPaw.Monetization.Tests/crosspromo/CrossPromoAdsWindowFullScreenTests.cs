/*
 * Checks the timing and appearance of the full-screen cross-promo window: the progress bar, the
 * close button that pops in after it, the background and the name label. Tests open the window
 * through the view's Show methods, advance the headless host by seconds or frames, and read the
 * window's fields at chosen moments. The sequence under test is bar fill, then button pop and bar
 * fade, and showing the window again has to restart it from the beginning. Other tests send real
 * taps through the host's input to check when the button responds.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Tests.CrossPromo;

public class CrossPromoAdsWindowFullScreenTests
{
    /// <summary>
    /// One frame at 60 per second. Waits that must see a finished animation add two of these, so
    /// that rounding to whole frames cannot leave it a step short.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The skippable setting halves the wait for both rewarded kinds, from 10 to 5 seconds, and
    /// leaves the interstitial at 3. The last three rows use a game time scale of 0, so they pass
    /// only if the reveal runs on real time.
    /// </summary>
    public static TheoryData<AdsType, bool, float, float> RevealCases => new()
    {
        // type, BackFill_skippableReward, expected progress time, game time scale
        { AdsType.Interstitial, false, 3f, 1f },
        { AdsType.Interstitial, true, 3f, 1f },
        { AdsType.Reward, false, 10f, 1f },
        { AdsType.Reward, true, 5f, 1f },
        { AdsType.RewardedInterstitial, false, 10f, 1f },
        { AdsType.RewardedInterstitial, true, 5f, 1f },
        { AdsType.Interstitial, false, 3f, 0f },
        { AdsType.Reward, false, 10f, 0f },
        { AdsType.Reward, true, 5f, 0f },
    };

    [Theory]
    [MemberData(nameof(RevealCases))]
    public void CloseButtonPopsInOnlyAfterTheProgressTimeOfTheType(AdsType type, bool skippable, float progressTime, float timeScale)
    {
        using var scene = new CrossPromoTestScene(skippableReward: skippable);
        // At scale 0 an animation driven by game time would never advance and the bar would stay
        // empty.
        Time.TimeScale = timeScale;
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(type);
        var bar = window._progressBar!;
        var close = window._closeButton!.Transform;

        Show(scene.View, type, _ => { });
        Assert.Equal(progressTime, window.GetProgressTime());
        // The button is hidden by a zero scale as soon as the window is shown, before any frame
        // has run.
        Assert.Equal(Vector3.Zero, close.LocalScale);
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal(CrossPromoAdsWindowFullScreen.BAR_START_ALPHA, bar.Color.A, 3);

        // Stops a tenth of a second short of the end. An even fill then stands at 2.9 / 3 = 0.967
        // for the interstitial and 9.9 / 10 = 0.99 for a full reward, both inside the range
        // checked below.
        scene.Host.StepSeconds(progressTime - 0.1f);
        Assert.Equal(Vector3.Zero, close.LocalScale);
        Assert.InRange(bar.FillAmount, 0.9f, 0.999f);

        // Crosses the end of the progress time with two spare frames, which is also where the pop
        // begins.
        scene.Host.StepSeconds(0.1f + 2 * Frame);
        Assert.Equal(1f, bar.FillAmount);

        float peak = 0f;
        // The loop runs on the real-time clock, because game time stands still in the rows with
        // scale 0. It ends 0.1 seconds before the pop does, so the button can still be caught
        // short of its final size.
        double end = scene.Host.Engine.Time.RealTimeExact + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME - 0.1f;
        while (scene.Host.Engine.Time.RealTimeExact < end)
        {
            scene.Host.Step();
            // The largest scale has to be collected frame by frame, as the overshoot is gone once
            // the button settles at one.
            peak = MathF.Max(peak, close.LocalScale.X);
        }

        Assert.NotEqual(Vector3.One, close.LocalScale);
        scene.Host.StepSeconds(0.1f + 2 * Frame);
        Assert.Equal(Vector3.One, close.LocalScale);

        // The back-out curve overshoots before it settles at full size.
        Assert.True(peak > 1.05f, "peak " + peak);
        Assert.Equal(0f, scene.Host.Engine.UnhandledExceptionCount);
    }

    /// <summary>
    /// The scene asks for skippable rewards, yet 10 seconds are expected: the shorter time needs an
    /// entry for the current store, and the test removes it.
    /// </summary>
    [Theory]
    [InlineData(AdsType.Reward, 10f)]
    [InlineData(AdsType.RewardedInterstitial, 10f)]
    [InlineData(AdsType.Interstitial, 3f)]
    public void AStoreWithoutItsOwnSettingsKeepsTheFullRewardTime(AdsType type, float expected)
    {
        using var scene = new CrossPromoTestScene(skippableReward: true);
        scene.AppConfig.MobileStoreConfigs!.Remove(PastelPaw.Monetization.Shell.StoreId.STORE_GOOGLEPLAY);

        Assert.Equal(expected, scene.Window<CrossPromoAdsWindowFullScreen>(type).GetProgressTime());
        // Next the whole table is missing, not just one entry. Both cases must lead to the same
        // full time without throwing.
        scene.AppConfig.MobileStoreConfigs = null;
        Assert.Equal(expected, scene.Window<CrossPromoAdsWindowFullScreen>(type).GetProgressTime());
    }

    [Fact]
    public void BarTurnsOpaqueOverOneSecondAfterItFills()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        scene.View.ShowInterstitial(null);
        // Half a second into the one-second fade the alpha should be about midway. The wide range
        // leaves room for the starting alpha and for frame rounding.
        scene.Host.StepSeconds(CrossPromoAdsWindowFullScreen.INTERSTITIAL_TIME + 0.5f);
        Assert.InRange(window._progressBar!.Color.A, 0.3f, 0.7f);

        scene.Host.StepSeconds(0.5f + 2 * Frame);
        // Exact equality is intended: the fade has to land on 1, not merely come close.
        Assert.Equal(1f, window._progressBar!.Color.A);
    }

    [Theory]
    [InlineData(AdsType.Reward, 720, 1280)]
    [InlineData(AdsType.Interstitial, 1280, 720)]
    [InlineData(AdsType.RewardedInterstitial, 800, 600)]
    public void TheBackgroundIsOpaqueOverTheWholeScreenFromTheFirstFrame(AdsType type, int width, int height)
    {
        using var scene = new CrossPromoTestScene();
        // The size changes after the scene was built, so the background must follow the current
        // screen and not the size the scene began with.
        scene.Host.Screen.SetSize(width, height);
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(type);

        switch (type)
        {
            case AdsType.Reward: scene.View.ShowReward(_ => { }); break;
            case AdsType.Interstitial: scene.View.ShowInterstitial(() => { }); break;
            default: scene.View.ShowRewardedInterstitial(_ => { }); break;
        }

        // The first pass checks the window before any frame has run. A background that faded or
        // slid in would fail there or in the frames that follow.
        for (int frame = 0; frame < 20; frame++)
        {
            Assert.Equal(new Color(1f, 1f, 1f, 1f), window._bgImage!.Color);
            var rect = ((RectTransform)window._bgImage.Transform).GetScreenRect();
            // Each edge may be off by half a pixel, which allows for rounding in the layout but
            // not for a visible gap.
            Assert.True(rect.X <= 0.5f && rect.Y <= 0.5f && rect.X + rect.Width >= width - 0.5f && rect.Y + rect.Height >= height - 0.5f, $"{rect} leaves part of {width}x{height} uncovered");
            scene.Host.Step();
        }
    }

    [Fact]
    public void AReShownWindowRestartsItsBarAndHidesItsCloseButtonAgain()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        scene.View.ShowInterstitial(null);
        // Four seconds cover the 3-second bar and the pop after it, so the window is in its final
        // state before it is closed.
        scene.Host.StepSeconds(4f);
        Assert.Equal(Vector3.One, window._closeButton!.Transform.LocalScale);
        window.Close();

        scene.View.ShowInterstitial(null);
        // The reset is checked before stepping, so leftovers of the first showing would be caught
        // here.
        Assert.Equal(0f, window._progressBar!.FillAmount);
        Assert.Equal(Vector3.Zero, window._closeButton!.Transform.LocalScale);

        scene.Host.StepSeconds(1f);
        // One second of three gives a fill of about 0.33. A bar that carried on from the first
        // showing would be full.
        Assert.InRange(window._progressBar!.FillAmount, 0.3f, 0.4f);
        Assert.Equal(Vector3.Zero, window._closeButton!.Transform.LocalScale);
    }

    [Fact]
    public void HidingTheWindowMidwayStopsItsAnimations()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        scene.View.ShowInterstitial(null);
        scene.Host.StepSeconds(1f);
        window.Skip();
        float fill = window._progressBar!.FillAmount;
        // Without the skip, four seconds in total would have filled the bar and popped the button
        // in. Unchanged values therefore show that both animations stopped.
        scene.Host.StepSeconds(3f);

        Assert.Equal(fill, window._progressBar!.FillAmount);
        Assert.Equal(Vector3.Zero, window._closeButton!.Transform.LocalScale);
    }

    /// <summary>
    /// The two Chinese rows expect different scripts, so the region or script part of the locale
    /// matters and not only the language. Swahili has no name of its own here and gets the English
    /// one.
    /// </summary>
    [Theory]
    [InlineData("en_US", "Bunny Bakery: Bake & Decorate")]
    [InlineData("de_DE", "Hasen-Bäckerei: Backen & Verzieren")]
    [InlineData("ja_JP", "うさぎのパンやさん")]
    [InlineData("ar_EG", "مخبز الأرنب")]
    [InlineData("hi_IN", "खरगोश की बेकरी")]
    [InlineData("iw_IL", "המאפייה של הארנב")]
    [InlineData("zh_TW", "兔子麵包店")]
    [InlineData("zh_CN_#Hans", "兔子面包店")]
    [InlineData("pt_PT", "Padaria do Coelhinho")]
    [InlineData("sw_KE", "Bunny Bakery: Bake & Decorate")]
    public void NameLabelShowsThePromotedGameInTheDeviceLanguageStoreNamesFirst(string locale, string expected)
    {
        using var scene = new CrossPromoTestScene(locale: locale);
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        scene.View.ShowInterstitial(null);

        Assert.Equal(expected, window._appNameText!.Value);
        // The log shows the locale with hyphens for underscores, so zh_CN_#Hans is expected as
        // zh-CN-#Hans.
        Assert.Contains("CrossPomo - appname lang: '" + locale.Replace('_', '-') + "'", scene.Host.Log.Infos);
    }

    [Fact]
    public void NameLabelReportsAGameWithoutAnyNames()
    {
        using var scene = new CrossPromoTestScene(promotedIds: ["nameless"]);
        // The config names an existing AppId and a link but has no names at all, which leaves the
        // label nothing to fall back on except its fixed text.
        scene.Host.Resources.AddText("AppConfig/BackFill/nameless", "{ \"AppId\": \"BunnyBakery\", \"Links\": { \"STORE_GOOGLEPLAY\": \"market://details?id=x.y\" } }");
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);

        scene.View.ShowInterstitial(null);

        Assert.Equal(CrossPromoAdsWindowFullScreen.NO_APP_NAME_TEXT, window._appNameText!.Value);
    }

    [Fact]
    public void TappingTheRevealedCloseButtonGrantsTheReward()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);
        var results = new List<bool>();

        scene.View.ShowReward(results.Add);
        // Waits out both the reward time and the pop, so the button is at full size when it is
        // tapped.
        scene.Host.StepSeconds(CrossPromoAdsWindowFullScreen.REWARD_TIME + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME + 0.1f);
        scene.Host.Input.Tap(Centre(window._closeButton!.Transform));
        // The tap is only queued on the input, and a few frames have to run for it to reach the
        // button.
        scene.Host.StepFrames(3);

        Assert.Equal([true], results);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TappingWhereTheCloseButtonWillAppearDoesNothingBeforeItIsRevealed()
    {
        using var scene = new CrossPromoTestScene();
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Reward);
        var results = new List<bool>();
        scene.View.ShowReward(results.Add);
        // The first showing only serves to find out where the button sits once it is visible,
        // since it starts out scaled to zero.
        scene.Host.StepSeconds(CrossPromoAdsWindowFullScreen.REWARD_TIME + 1f);
        var where = Centre(window._closeButton!.Transform);
        window.Close();
        // Drops the true reported by the close above, so that the list holds only what the second
        // showing reports.
        results.Clear();

        scene.View.ShowReward(results.Add);
        scene.Host.StepSeconds(1f);
        // Only one of the ten seconds has passed, so a tap that got through here would grant the
        // reward early.
        scene.Host.Input.Tap(where);
        scene.Host.StepFrames(3);

        Assert.Empty(results);
        Assert.True(window.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Gives the point to tap for a UI element, in screen coordinates. The cast throws for a
    /// transform that is not a RectTransform. It is internal because the install button test in
    /// CrossPromoAdsWindowTests uses it too.
    /// </summary>
    internal static Vector2 Centre(Transform transform) => ((RectTransform)transform).GetScreenRect().Center;

    /// <summary>
    /// Lets one theory cover all full-screen kinds through a single callback shape. The
    /// interstitial has no result of its own, so its closing is passed on as true. Any other type,
    /// such as Banner, opens nothing.
    /// </summary>
    private static void Show(CrossPromoAdsView view, AdsType type, Action<bool> callback)
    {
        switch (type)
        {
            case AdsType.Interstitial:
                view.ShowInterstitial(() => callback(true));
                break;
            case AdsType.Reward:
                view.ShowReward(callback);
                break;
            case AdsType.RewardedInterstitial:
                view.ShowRewardedInterstitial(callback);
                break;
        }
    }
}
