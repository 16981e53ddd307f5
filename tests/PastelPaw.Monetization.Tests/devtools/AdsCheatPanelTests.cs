/*
 * Runs the ads cheat panel on a headless engine and checks its headers, buttons, colours and taps.
 * Most tests fill a DebugInfo, hand it to a Rig that builds the panel through a container, step
 * the host and then read the panel's texts, the button colours or the calls noted by a scripted
 * adapter. The adapter lists are filled before the Rig is made, because the buttons already exist
 * when its constructor returns. Colours change only on a timed refresh, so tests step past a tenth
 * of a second before reading one: StateColor(0) stands for ready, 1 for showing and 2 for neither.
 * The tests that need the composed game's adapters use a CheatRig instead.
 */
using DressUp.Engine.Di;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.DevTools;
using PastelPaw.Monetization.Tests.Ads;

namespace PastelPaw.Monetization.Tests.DevTools;

public class AdsCheatPanelTests
{
    /// <summary>
    /// Expected header texts in display order. AdsType.Unknown has no entry, since the panel shows
    /// no header for it.
    /// </summary>
    private static readonly string[] Headers = ["Banner", "Interstitial", "Reward", "RewardedInterstitial", "AppOpen"];

    /// <summary>
    /// Both interface properties hand out the live lists, so a test can change them after the panel
    /// is built. All feeds the text that names the adapters, while Used decides which of them get
    /// buttons.
    /// </summary>
    private sealed class DebugInfo : IAdsDebugInfo
    {
        public List<IAdsImplementation> All { get; } = [];
        public List<IAdsImplementation> Used { get; } = [];
        public IReadOnlyList<IAdsImplementation> Implementations => All;
        public IReadOnlyList<IAdsImplementation> ImplementationsToTrack => Used;
    }

    /// <summary>
    /// Deriving from ADummyAdsImplementation is what makes the panel print "DUMMY!" after the name
    /// and leave out the buttons, even when the adapter is in Used.
    /// </summary>
    private sealed class Dummy : ADummyAdsImplementation
    {
        public override string ImplId => "Dummy";
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The order matters: the container needs the host's engine, and the debug info must be
        /// bound before Build. The prefab is instantiated through the container so that the panel
        /// gets its IAdsDebugInfo, and one step then runs a first frame before a test looks.
        /// </summary>
        public Rig(DebugInfo info)
        {
            Host = new HeadlessHost();
            Container = new DiContainer(Host.Engine);
            Container.Bind<IAdsDebugInfo>().FromInstance(info);
            Container.Build();
            Panel = Container.InstantiatePrefab(CheatPanelTemplates.CreateAdsPanel(), null).GetComponent<AdsCheatPanel>()!;
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public DiContainer Container { get; }
        public AdsCheatPanel Panel { get; }

        /// <summary>
        /// Headers are copies that sit beside the separator template, so they are found among the
        /// children of its parent. The ActiveSelf test drops the template itself, which stays
        /// inactive; without it the template would be counted as a sixth header.
        /// </summary>
        public List<string> ShownHeaders() =>
            Panel._separator!.SceneObject.Parent!.Children
                .Where(c => c.ActiveSelf && c.Name.StartsWith("Separator", StringComparison.Ordinal))
                .Select(c => c.GetComponent<Text>()!.Value).ToList();

        /// <summary>
        /// The container goes first because it was built on the host's engine.
        /// </summary>
        public void Dispose()
        {
            Container.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void WithoutAdaptersInUseTheFiveHeadersShowAndTheListStillNamesEveryAdapter()
    {
        var info = new DebugInfo();
        info.All.Add(new ScriptedAdapter("Admob"));
        info.All.Add(new ScriptedAdapter("Kidoz"));
        using var rig = new Rig(info);

        Assert.Equal(Headers, rig.ShownHeaders());
        Assert.All(Enum.GetValues<AdsType>().Where(t => t != AdsType.Unknown), t => Assert.Empty(rig.Panel.ButtonsOf(t)));
        // Each adapter adds a line break and then its text, so the value starts with an empty
        // line.
        Assert.Equal("\nAdmob scripted\nKidoz scripted", rig.Panel._implInfo!.Value);
        // The button and the separator in the prefab are only patterns to copy, so they must stay
        // hidden.
        Assert.False(rig.Panel._adsBtn!.SceneObject.ActiveSelf);
        Assert.False(rig.Panel._separator!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EachHeaderIsFollowedByOneButtonPerAdapterInPriorityOrderAndADummyIsOnlyNamed()
    {
        var a = new ScriptedAdapter("Admob");
        var k = new ScriptedAdapter("Kidoz");
        var d = new Dummy();
        // The two lists hold the same adapters in opposite orders, so the expected result tells
        // them apart: the text follows All (Admob, Dummy, Kidoz) and the buttons follow Used
        // (Kidoz, Admob).
        var info = new DebugInfo();
        info.All.AddRange([a, d, k]);
        info.Used.AddRange([k, d, a]);
        using var rig = new Rig(info);

        // Reads the visible children in sibling order, which is their order on screen. A child
        // with an AdsBtn gives its adapter id and any other child gives its text, so headers,
        // buttons and the adapter list land in one sequence.
        var order = rig.Panel._separator!.SceneObject.Parent!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<AdsBtn>()?.ImplId ?? c.GetComponent<Text>()!.Value).ToList();
        Assert.Equal(
            ["\nAdmob scripted\nDummy DUMMY!\nKidoz scripted",
             "Banner", "Kidoz", "Admob", "Interstitial", "Kidoz", "Admob", "Reward", "Kidoz", "Admob",
             "RewardedInterstitial", "Kidoz", "Admob", "AppOpen", "Kidoz", "Admob"],
            order);
        Assert.Equal("Kidoz", rig.Panel.ButtonsOf(AdsType.Reward)[0]._text!.Value);
    }

    [Fact]
    public void TheAdapterListGrowsWithItsLinesSoTheFirstHeaderStaysBelowIt()
    {
        var info = new DebugInfo();
        for (int i = 0; i < 12; i++)
        {
            info.All.Add(new ScriptedAdapter("Network" + i));
        }

        using var rig = new Rig(info);
        rig.Host.StepFrames(3);

        var list = (RectTransform)rig.Panel._implInfo!.SceneObject.Transform;
        // Twelve adapters make thirteen lines, because the text begins with a line break. The list
        // must be at least that many font sizes high.
        Assert.True(list.SizeDelta.Y >= 13 * rig.Panel._implInfo.FontSize, list.SizeDelta.ToString());
        var header = rig.Panel._separator!.SceneObject.Parent!.Children.First(c => c.ActiveSelf && c.Name.StartsWith("Separator", StringComparison.Ordinal));
        // Screen Y grows upwards, so the header's top edge (YMax) has to lie at or under the
        // list's bottom edge (Y). Half a pixel is allowed for rounding.
        Assert.True(((RectTransform)header.Transform).GetScreenRect().YMax <= list.GetScreenRect().Y + 0.5f);
    }

    [Fact]
    public void TheBannerButtonTogglesAndTurnsBlueAtTheNextUpdate()
    {
        var a = new ScriptedAdapter("Admob");
        var info = new DebugInfo();
        info.All.Add(a);
        info.Used.Add(a);
        using var rig = new Rig(info);
        var button = rig.Panel.ButtonsOf(AdsType.Banner)[0];
        // Seven frames of 1/60 s make about 0.117 s, just past the tenth of a second between
        // colour refreshes.
        rig.Host.StepFrames(7, 1f / 60f);
        Assert.Equal(rig.Panel.StateColor(2), button.Color);

        button.OnPointerClick(null!);
        Assert.True(a.Script.BannerShown);
        // The tap reaches the adapter at once, but the colour is still the old one because no
        // refresh has run since.
        Assert.Equal(rig.Panel.StateColor(2), button.Color);
        rig.Host.StepFrames(7, 1f / 60f);
        Assert.Equal(rig.Panel.StateColor(1), button.Color);

        button.OnPointerClick(null!);
        Assert.False(a.Script.BannerShown);
        // Drops all Init calls and puts a single one in front, so the check does not depend on how
        // often Init ran, only on the show coming before the hide.
        Assert.Equal(["Init", "ShowBanner", "HideBanner"], a.Script.Calls.Where(c => c != "Init").Prepend("Init"));
    }

    [Fact]
    public void ColoursFollowReadyAndShowingEveryTenthOfASecondOfGameTime()
    {
        // With CloseMode.Later the scripted ad is still open when the colours are read again,
        // which the showing colour at the end depends on.
        var a = new ScriptedAdapter("Admob") { Script = { CloseMode = CloseMode.Later } };
        var info = new DebugInfo();
        info.Used.Add(a);
        using var rig = new Rig(info);
        var inter = rig.Panel.ButtonsOf(AdsType.Interstitial)[0];
        var reward = rig.Panel.ButtonsOf(AdsType.Reward)[0];
        a.Script.SetReady(AdsType.Interstitial);

        // Five frames of 0.01 s add 0.05 s, too little for a refresh, so the button still has its
        // template colour. Six more bring the added time to 0.11 s and the state colours appear.
        rig.Host.StepFrames(5, 0.01f);
        Assert.Equal(CheatPanelTemplates.ButtonColor, reward.Color);
        rig.Host.StepFrames(6, 0.01f);
        Assert.Equal(rig.Panel.StateColor(0), inter.Color);
        Assert.Equal(rig.Panel.StateColor(2), reward.Color);

        inter.OnPointerClick(null!);
        Assert.Contains("ShowInterstitial", a.Script.Calls);
        rig.Host.StepFrames(11, 0.01f);
        Assert.Equal(rig.Panel.StateColor(1), inter.Color);
    }

    [Theory]
    [InlineData(AdsType.Interstitial, "ShowInterstitial")]
    [InlineData(AdsType.Reward, "ShowReward")]
    [InlineData(AdsType.RewardedInterstitial, "ShowRewardedInterstitial")]
    public void FullScreenButtonsCallTheAdapterDirectly(AdsType type, string call)
    {
        var a = new ScriptedAdapter("Admob");
        var info = new DebugInfo();
        info.Used.Add(a);
        using var rig = new Rig(info);

        // Nothing has marked the format as ready, yet the tap must still reach the adapter's show
        // method.
        rig.Panel.ButtonsOf(type)[0].OnPointerClick(null!);

        Assert.Contains(call, a.Script.Calls);
    }

    [Fact]
    public void AnAppOpenButtonOnlyWritesTheLogLine()
    {
        var a = new ScriptedAdapter("Admob");
        var info = new DebugInfo();
        info.Used.Add(a);
        using var rig = new Rig(info);

        rig.Panel.ButtonsOf(AdsType.AppOpen)[0].OnPointerClick(null!);

        Assert.Contains(AdsCheatPanel.APP_OPEN_LOG, rig.Host.Log.Infos);
        // Looks only for calls that start with "Show", since the adapter may have noted others,
        // such as Init.
        Assert.DoesNotContain(a.Script.Calls, c => c.StartsWith("Show", StringComparison.Ordinal));
    }

    [Fact]
    public void AButtonWhoseAdapterLeftTheListKeepsItsColourAndDoesNothing()
    {
        var a = new ScriptedAdapter("Admob");
        var info = new DebugInfo();
        info.Used.Add(a);
        using var rig = new Rig(info);
        a.Script.SetReady(AdsType.Reward);
        rig.Host.StepFrames(12, 0.01f);
        var reward = rig.Panel.ButtonsOf(AdsType.Reward)[0];
        Assert.Equal(rig.Panel.StateColor(0), reward.Color);

        // The adapter leaves the live list and also loses its readiness. A button that still
        // followed it would turn to StateColor(2), so keeping StateColor(0) shows that it was left
        // alone.
        info.Used.Clear();
        a.Script.SetReady(AdsType.Reward, false);
        rig.Host.StepFrames(12, 0.01f);
        reward.OnPointerClick(null!);

        Assert.Equal(rig.Panel.StateColor(0), reward.Color);
        Assert.DoesNotContain("ShowReward", a.Script.Calls);
    }

    [Fact]
    public void TheColoursStopWhileThePanelIsHidden()
    {
        var a = new ScriptedAdapter("Admob");
        var info = new DebugInfo();
        info.Used.Add(a);
        using var rig = new Rig(info);
        rig.Host.StepFrames(12, 0.01f);
        var inter = rig.Panel.ButtonsOf(AdsType.Interstitial)[0];
        rig.Panel.Close();
        a.Script.SetReady(AdsType.Interstitial);
        // 0.3 s would cover several refreshes, so the unchanged colour comes from the panel being
        // closed. After Open, 0.12 s is enough to pick up the readiness set meanwhile.
        rig.Host.StepFrames(30, 0.01f);
        Assert.Equal(rig.Panel.StateColor(2), inter.Color);

        rig.Panel.Open();
        rig.Host.StepFrames(12, 0.01f);
        Assert.Equal(rig.Panel.StateColor(0), inter.Color);
    }

    [Fact]
    public void TheCrossPromotionBackfillGetsButtonsGreenForItsFormatsAndRedForTheOthers()
    {
        using var rig = new CheatRig(dev: true);
        rig.Host.StepFrames(30);
        var panel = rig.OpenPanel<AdsCheatPanel>("Ads");
        rig.Host.StepFrames(12, 0.01f);

        Assert.Contains(panel.ButtonsOf(AdsType.Interstitial), b => b.ImplId == "BackFill");
        // Single also fails when a format has two backfill buttons, so each lookup checks that
        // there is exactly one.
        var backfill = (AdsType t) => panel.ButtonsOf(t).Single(b => b.ImplId == "BackFill");
        Assert.Equal(panel.StateColor(0), backfill(AdsType.Interstitial).Color);
        Assert.Equal(panel.StateColor(0), backfill(AdsType.Reward).Color);
        Assert.Equal(panel.StateColor(2), backfill(AdsType.RewardedInterstitial).Color);
        Assert.Equal(panel.StateColor(2), backfill(AdsType.AppOpen).Color);
        Assert.Contains("BackFill", panel._implInfo!.Value, StringComparison.Ordinal);
        Assert.Contains("Admob", panel._implInfo.Value, StringComparison.Ordinal);
    }
}

/// <summary>The ads panel over the game's real adapters, where two networks serve no rewarded interstitials.</summary>
public class AdsCheatPanelOverTheGamesAdaptersTests
{
    [Fact]
    public void ARewardedInterstitialButtonOfANetworkWithoutTheFormatIsGreyAndATapOnlySaysWhy()
    {
        using var rig = new DressUp.Testing.DevTools.CheatRig(dev: true);
        var info = rig.Container.Resolve<IAdsDebugInfo>();
        // The real adapters come into use over time, and the buttons are made from the tracked
        // list, so the panel is opened only once at least four are there.
        Assert.True(rig.Host.StepUntil(() => info.ImplementationsToTrack.Count >= 4, 30 * 60), "the adapters never came into use");
        var panel = rig.OpenPanel<AdsCheatPanel>(CheatServiceTemplate.ADS_PANEL);
        rig.Host.StepFrames(12, 0.01f);
        // ToDictionary throws on a repeated key, so this also requires one button per adapter.
        var buttons = panel.ButtonsOf(AdsType.RewardedInterstitial).ToDictionary(b => b.ImplId);

        foreach (string id in new[] { "Kidoz", "UnityAds" })
        {
            var button = buttons[id];
            Assert.Equal(AdsCheatPanel.NotServedColor, button.Color);

            button.OnPointerClick(null!);
            // Steps past another refresh, to show that it overwrites neither the reason on the
            // button nor the grey.
            rig.Host.StepFrames(12, 0.01f);

            // The label is the id, a colon and the reason, and the reason itself begins with the
            // id: "Kidoz: Kidoz serves no rewarded interstitials."
            Assert.Equal(id + ": " + id + " serves no rewarded interstitials.", button._text!.Value);
            Assert.Contains("AdsCheatPanel: " + id + " serves no rewarded interstitials.", rig.Host.Log.Infos);
            Assert.Equal(AdsCheatPanel.NotServedColor, button.Color);
        }

        Assert.Null(buttons["Admob"].NotServedReason);
        Assert.NotEqual(AdsCheatPanel.NotServedColor, buttons["Admob"].Color);
        // The reason belongs to a format and not to the adapter: Kidoz has none on its reward
        // button.
        Assert.Null(panel.ButtonsOf(AdsType.Reward).Single(b => b.ImplId == "Kidoz").NotServedReason);
        Assert.Equal(0, rig.Host.Engine.UnhandledExceptionCount);
    }
}
