/*
 * Checks the parental gate that stands between a link and the device's URL opener: a grown-up has
 * to type the product of two factors before the link opens. A test requests a link through
 * WebLinks, or calls Ask on the gate, then answers with real taps on the keypad or with Press, and
 * reads the gate's state and the opened URLs. The gate belongs to the engine, so Gate fetches it
 * from the host a test made. Question, count of wrong answers and lock all live in that gate, and
 * later steps of a test build on them. The last tests run the gate together with full-screen ads
 * and at other screen sizes.
 */
using DressUp.Engine.Platform;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using PastelPaw.Monetization.CrossPromo;
using PastelPaw.Monetization.Shell;
using PastelPaw.Monetization.Tests.Ads;
using PastelPaw.Monetization.Tests.CrossPromo;

namespace PastelPaw.Monetization.Tests.Shell;

public class ParentalGateTests
{
    private const string Listing = "market://details?id=com.pastelpaw.dressupdolls";

    /// <summary>
    /// The seed has a fixed default, so two hosts made this way draw the same question. The test
    /// that compares a right and a wrong key press relies on it.
    /// </summary>
    internal static HeadlessOptions Gated(bool? enabled = null, int seed = 7) => ParentalGateHost.Gated(enabled, seed);

    /// <summary>
    /// A null argument leaves the gate setting absent, which is not the same as turning it off. The
    /// package id and the AccountC publisher name are set because the expected store links contain
    /// them.
    /// </summary>
    private static HeadlessHost Host(bool? enabled = null)
    {
        var host = new HeadlessHost(Gated(enabled));
        host.Settings.Set(AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(AppSettings.PublisherAccount(AccountId.AccountC), "Pastel Paw Studio");
        return host;
    }

    private static ParentalGate Gate(HeadlessHost host) => ParentalGate.Of(host.Engine)!;

    /// <summary>
    /// Reads the rectangle at the moment of the call, so a tap follows the current layout. The
    /// object must exist, since a missing name throws here.
    /// </summary>
    private static Vector2 Centre(string name) => ((RectTransform)SceneObject.FindByName(name)!.Transform).GetScreenRect().Center;

    /// <summary>Taps the keypad keys of the given digits, as a person would.</summary>
    private static void TapKeys(HeadlessHost host, IEnumerable<int> digits)
    {
        // The digits are copied before the first tap, so a question that changes in between cannot
        // alter what is being typed.
        foreach (int d in digits.ToArray())
        {
            host.Input.Tap(Centre("GateKey" + d));
            // Lets the tap be handled in full before the next key is touched.
            host.StepFrames(3);
        }
    }

    /// <summary>A two-digit answer other than the right one.</summary>
    private static int[] WrongAnswer(ParentalGate gate) => [gate.Digits[0], (gate.Digits[1] + 1) % 10];

    [Fact]
    public void ALinkWaitsBehindTheGateAndOpensOnceTheProductIsTyped()
    {
        using var host = Host();
        WebLinks.RateGame();
        host.Step();

        var gate = Gate(host);
        Assert.True(gate.IsOpen);
        Assert.Empty(host.Urls.OpenedUrls);
        Assert.True(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        Assert.InRange(gate.FactorA, ParentalGate.MIN_FACTOR, ParentalGate.MAX_FACTOR);
        Assert.InRange(gate.FactorB, ParentalGate.MIN_FACTOR, ParentalGate.MAX_FACTOR);
        // Digits holds the tens first and then the units: for seven times three it is 2 and 1, and
        // 2 * 10 + 1 = 21.
        Assert.Equal(gate.FactorA * gate.FactorB, (gate.Digits[0] * 10) + gate.Digits[1]);
        // A product below ten would have a zero in front, so such pairs of factors must not be
        // drawn.
        Assert.NotEqual(0, gate.Digits[0]);

        // Half an answer is counted but opens nothing.
        TapKeys(host, gate.Digits.Take(1));
        Assert.Equal(1, gate.Entered);
        Assert.Empty(host.Urls.OpenedUrls);

        TapKeys(host, gate.Digits.Skip(1));
        // There is no confirm key; the second digit completes the answer and opens the link at
        // once.
        Assert.Equal([Listing], host.Urls.OpenedUrls);
        Assert.False(gate.IsOpen);
        Assert.False(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        Assert.Contains("ParentalGate - passed", host.Log.Infos);
    }

    /// <summary>
    /// The factors are passed to QuestionText directly, so a row can pick any pair and does not
    /// depend on the random draw.
    /// </summary>
    [Theory]
    [InlineData("en_US", 7, 3, "What is seven times three?")]
    [InlineData("de_DE", 8, 6, "Wie viel ist acht mal sechs?")]
    [InlineData("fr_FR", 9, 4, "Combien font neuf fois quatre ?")]
    [InlineData("ru_RU", 5, 7, "Сколько будет пять умножить на семь?")]
    [InlineData("ar_SA", 3, 6, "كم يساوي ثلاثة ضرب ستة؟")]
    [InlineData("ja_JP", 4, 9, "四かける九はいくつ？")]
    public void TheQuestionIsWrittenInWordsInThePlayersLanguage(string locale, int a, int b, string expected)
    {
        using var host = Host();
        host.Device.Locale = locale;
        var texts = DressUp.Sdk.Localization.LocalizationManager.For(host.Engine);

        Assert.Equal(expected, ParentalGateView.QuestionText(texts, a, b));

        // The panel shows exactly that sentence for the question drawn, and no digit of the answer anywhere.
        var gate = Gate(host);
        gate.Ask(() => { }, "a test");
        host.Step();
        string shown = SceneObject.FindByName("QuestionText")!.GetComponent<Text>()!.Value;
        Assert.Equal(ParentalGateView.QuestionText(texts, gate.FactorA, gate.FactorB), shown);
        // This rules out the factors being written as numerals too, not only the answer.
        Assert.DoesNotContain(shown, char.IsAsciiDigit);
    }

    [Fact]
    public void EveryLanguageTheGameShipsHasTheQuestionAndEveryFactorAsAWord()
    {
        var terms = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(TestContent.Folder, "Localization", "terms.json")))!["terms"]!.AsObject();
        // The languages of one ordinary term serve as the reference list, so a language added to
        // the game is demanded of the gate's terms as well.
        var languages = terms["ScreenFailed"]!.AsObject().Select(l => l.Key).Order(StringComparer.Ordinal).ToList();
        var needed = new List<string> { ParentalGateView.TERM_QUESTION, ParentalGateView.TERM_LOCKED, ParentalGateView.TERM_HINT };
        // The second argument of Range is a count, so the + 1 is what includes the largest factor.
        needed.AddRange(Enumerable.Range(ParentalGate.MIN_FACTOR, ParentalGate.MAX_FACTOR - ParentalGate.MIN_FACTOR + 1).Select(n => ParentalGateView.TERM_NUMBER + n));
        foreach (string term in needed)
        {
            var table = terms[term]!.AsObject();
            // Both key lists are sorted, so the order of languages in the file does not matter,
            // but a missing or an extra language fails.
            Assert.Equal(languages, table.Select(l => l.Key).Order(StringComparer.Ordinal).ToList());
            Assert.All(table, l => Assert.False(string.IsNullOrWhiteSpace((string?)l.Value), term + " " + l.Key));
        }
        foreach (var (language, question) in terms[ParentalGateView.TERM_QUESTION]!.AsObject())
        {
            // Each placeholder stands for a factor. A translation that lost one would ask a
            // question that cannot be answered.
            Assert.True(((string)question!).Contains("{0}", StringComparison.Ordinal) && ((string)question!).Contains("{1}", StringComparison.Ordinal), language);
        }
        // Seven different words per language: no two factors read alike.
        foreach (string language in languages)
        {
            var words = Enumerable.Range(ParentalGate.MIN_FACTOR, 7).Select(n => (string)terms[ParentalGateView.TERM_NUMBER + n]![language]!).ToList();
            Assert.Equal(words.Count, words.Distinct().Count());
        }
    }

    [Fact]
    public void AKeyPressGivesNoHintWhetherItWasRight()
    {
        // Two gates with the same question: one typed right, one typed wrong, then drawn the same way.
        string Drawn(bool right)
        {
            using var host = Host();
            WebLinks.RateGame();
            host.Step();
            var gate = Gate(host);
            // Only the first digit is typed. The wrong one is the next digit, and the remainder by
            // ten turns 9 into 0 so that it is still a key on the pad.
            TapKeys(host, [right ? gate.Digits[0] : (gate.Digits[0] + 1) % 10]);
            var panel = SceneObject.FindByName("Question")!;
            // Everything the panel draws, except the digit typed itself: colours, sizes, what is shown.
            return string.Join("\n", panel.GetComponentsInChildren<Graphic>().Select(g =>
                g.SceneObject.Name + " " + g.SceneObject.ActiveInHierarchy + " " + g.Color + " " + ((RectTransform)g.Transform).GetScreenRect()
                + (g is Text t && t.SceneObject.Parent?.Name != "GateDigit0" ? " " + t.Value : "")));
        }

        // Equal text means that nothing drawn tells a child whether the first digit was right, so
        // the answer cannot be found one digit at a time.
        Assert.Equal(Drawn(right: true), Drawn(right: false));
    }

    [Fact]
    public void EveryAttemptAsksANewQuestion()
    {
        using var host = Host();
        var gate = Gate(host);
        var products = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            gate.Ask(() => { }, "a test");
            // The product is compared, not the pair, so swapping the factors, as in seven times
            // three and three times seven, counts as the same question.
            products.Add(gate.FactorA * gate.FactorB);
            gate.Cancel();
        }

        // The rule covers neighbours only: an earlier product may come back, but not directly
        // after itself.
        for (int i = 1; i < products.Count; i++)
        {
            Assert.NotEqual(products[i - 1], products[i]);
        }
        // Rules out a draw that merely alternates between two or three questions.
        Assert.True(products.Distinct().Count() > 3);
    }

    public static TheoryData<string> Refusals => new() { "wrong answer", "wrong first digit", "cancel" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AWrongAnswerOrCancelReturnsToTheGameWithNothingOpened(string how)
    {
        using var host = Host();
        WebLinks.OpenMoreGames();
        host.Step();
        var gate = Gate(host);

        switch (how)
        {
            case "wrong answer":
                // The first digit is right and the second is one too high: for 49 it types 4 and
                // then 0, since the remainder by ten turns 10 into 0.
                TapKeys(host, WrongAnswer(gate));
                break;
            case "wrong first digit":
                // The second digit is right here, which must not make up for the wrong first one.
                TapKeys(host, [(gate.Digits[0] + 1) % 10, gate.Digits[1]]);
                break;
            default:
                host.Input.Tap(Centre("GateCancel"));
                host.StepFrames(3);
                break;
        }

        Assert.False(gate.IsOpen);
        Assert.False(SceneObject.FindByName("Question")!.ActiveInHierarchy);
        // Keys pressed after the question closed lead nowhere either.
        gate.Press(gate.Digits[0]);
        gate.Press(gate.Digits[1]);
        host.StepFrames(5);
        Assert.Empty(host.Urls.OpenedUrls);
        // The list of refused URLs is empty too, so the link was dropped and never handed to the
        // opener.
        Assert.Empty(host.Urls.RefusedUrls);
    }

    [Fact]
    public void ThreeWrongAnswersLockTheGateForThirtySecondsBehindAFriendlyPicture()
    {
        using var host = Host();
        var gate = Gate(host);
        // Each wrong answer ends the question, so the link has to be requested again for every
        // round. After the last one the gate stays open and shows the rest picture.
        for (int i = 0; i < ParentalGate.WRONG_ANSWERS_TO_LOCK; i++)
        {
            WebLinks.RateGame();
            host.Step();
            TapKeys(host, WrongAnswer(gate));
        }

        Assert.True(gate.IsLocked);
        Assert.True(gate.IsOpen);
        Assert.True(SceneObject.FindByName("RestPicture")!.ActiveInHierarchy);
        Assert.NotNull(SceneObject.FindByName("RestPicture")!.GetComponent<Image>()!.Sprite);
        // Key 5 stands in for the keypad, which is hidden as long as the picture is shown.
        Assert.False(SceneObject.FindByName("GateKey5")!.ActiveInHierarchy);
        Assert.Contains("ParentalGate - wrong answer three times; locked for 30 s", host.Log.Infos);

        // Even the right answer does nothing during the lock, nor does a new press, cancelled or not.
        gate.Press(gate.Digits[0]);
        gate.Press(gate.Digits[1]);
        host.Input.Tap(Centre("GateCancel"));
        host.StepFrames(3);
        // Requested during the lock, after the cancel. This is the press that is still waiting
        // when the lock ends.
        WebLinks.OpenMoreGames();
        // Stops one second short of the lock time, in small steps, so that the gate is still
        // locked at the next check.
        host.StepSeconds(ParentalGate.LOCK_SECONDS - 1f, 0.1f);
        Assert.True(gate.IsLocked);
        gate.Press(gate.Digits[0]);
        gate.Press(gate.Digits[1]);
        Assert.Empty(host.Urls.OpenedUrls);

        // At 30 s the press still waiting gets a fresh question and the keypad is back.
        host.StepSeconds(1.2f, 0.1f);
        Assert.False(gate.IsLocked);
        Assert.True(gate.IsOpen);
        Assert.True(SceneObject.FindByName("GateKey5")!.ActiveInHierarchy);
        Assert.False(SceneObject.FindByName("RestPicture")!.ActiveInHierarchy);
        TapKeys(host, gate.Digits);
        // Only the link pressed during the lock opens; the earlier requests to rate the game are
        // gone. The spaces in the publisher name become plus signs.
        Assert.Equal(["market://search?q=pub:Pastel+Paw+Studio"], host.Urls.OpenedUrls);
    }

    [Fact]
    public void ARightAnswerClearsTheCountOfWrongOnes()
    {
        using var host = Host();
        var gate = Gate(host);
        for (int round = 0; round < 3; round++)
        {
            // One wrong answer short of the lock in each round. With a limit of three that makes
            // six wrong answers over the three rounds, and the gate would lock if the right answer
            // in between did not reset the count.
            for (int i = 0; i < ParentalGate.WRONG_ANSWERS_TO_LOCK - 1; i++)
            {
                gate.Ask(() => { }, "a test");
                // The wrong digits are worked out once, before the first Press, so they belong to
                // the question just asked.
                foreach (int d in WrongAnswer(gate))
                {
                    gate.Press(d);
                }
            }
            gate.Ask(() => { }, "a test");
            foreach (int d in gate.Digits.ToArray())
            {
                gate.Press(d);
            }
        }

        Assert.False(gate.IsLocked);
        Assert.Equal(0, gate.WrongInRow);
    }

    /// <summary>
    /// Both links are requested before a frame runs. The second takes the place of the first rather
    /// than queueing behind it, so one correct answer opens one page.
    /// </summary>
    [Fact]
    public void ANewPressReplacesTheOpenQuestionSoOnlyTheLatestLinkCanOpen()
    {
        using var host = Host();
        WebLinks.RateGame();
        WebLinks.OpenMoreGames();
        host.Step();
        var gate = Gate(host);

        TapKeys(host, gate.Digits);

        Assert.Equal(["market://search?q=pub:Pastel+Paw+Studio"], host.Urls.OpenedUrls);
    }

    [Fact]
    public void ARefusedUrlIsRefusedAtOnceWithoutAQuestion()
    {
        using var host = Host();

        // The URL is judged before a question is asked, so nobody solves a sum for a link that
        // could not open anyway. The refusal is recorded by the opener behind the gate.
        Assert.False(Gate(host).OpenUrl("file:///etc/passwd"));

        Assert.False(Gate(host).IsOpen);
        Assert.Equal(["file:///etc/passwd"], host.Urls.RefusedUrls);
    }

    /// <summary>
    /// Only an explicit false switches the gate off. In the last row the setting is absent, and the
    /// gate asks as it does for true.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(null, false)]
    public void TheSettingTurnsTheGateOffAndItIsOnWhenAbsent(bool? setting, bool opensAtOnce)
    {
        using var host = Host(setting);

        WebLinks.RateGame();

        // No frame is stepped before this check: the gate is open, or the link opened, as soon as
        // the call returns.
        Assert.Equal(!opensAtOnce, Gate(host).IsOpen);
        Assert.Equal(opensAtOnce ? [Listing] : [], host.Urls.OpenedUrls);
    }

    [Fact]
    public void ThePackagedSettingsKeepTheGateOn()
    {
        var settings = new DressUp.Engine.Platform.Desktop.JsonSettings(Path.Combine(TestContent.Folder, "settings.json"), new DressUp.Engine.Platform.CapturingLog());
        // This check is needed beside the next one, because an absent setting also counts as
        // enabled and would hide a key lost from the packaged file.
        Assert.True(settings.Has(ParentalGate.SETTING));
        Assert.True(new ParentalGate(new DressUp.Engine.Hosting.RecordingUrlOpener(new DressUp.Engine.Platform.CapturingLog()), settings, new DressUp.Engine.Platform.CapturingLog()).IsEnabled);
    }

    [Fact]
    public void TheQuestionSurvivesASceneChange()
    {
        using var host = Host();
        // The new scene brings an event system of its own, so the taps below show that the
        // question still receives input after the change.
        host.Engine.Scenes.Register("Other", _ => new SceneObject("EventSystem").AddComponent<EventSystem>());
        WebLinks.RateGame();
        host.Step();

        host.Engine.Scenes.LoadScene("Other");
        host.StepFrames(3);
        // The digits are read after the scene change, so the answer matches the question that is
        // open by then.
        TapKeys(host, Gate(host).Digits);

        Assert.Equal([Listing], host.Urls.OpenedUrls);
    }

    [Fact]
    public void InstallWithTheGateOnKeepsTheWindowsLogCallbacksTimersAndCloseButton()
    {
        // The gate is wrapped around the scene's URL opener, where the window's link goes through
        // it without knowing. The fixed seed makes the question repeatable.
        using var scene = new CrossPromoTestScene(decorateUrls: (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(3)));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        // Counts the close callbacks, because the window has to report its end exactly once, with
        // or without the question.
        int closed = 0;
        scene.View.ShowInterstitial(() => closed++);
        scene.Host.Step();

        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._linkButton!.Transform));
        scene.Host.StepFrames(3);

        var gate = ParentalGate.Of(scene.Host.Engine)!;
        Assert.True(gate.IsOpen);
        Assert.Empty(scene.Host.Urls.OpenedUrls);
        // The window's own line is written at the press, as without the gate; the window stays open.
        Assert.Contains("market://details?id=com.pastelpaw.bunnybakery", scene.Host.Log.Infos);
        Assert.True(window.SceneObject.ActiveSelf);

        // Its progress and close button run on behind the question, and the close button takes a real tap.
        scene.Host.StepSeconds(CrossPromoAdsWindowFullScreen.INTERSTITIAL_TIME + CrossPromoAdsWindowFullScreen.CLOSE_POP_TIME + 0.1f);
        // The progress reached its end while the question was open, so the gate does not stop time
        // for the window.
        Assert.Equal(1f, window._progressBar!.FillAmount);
        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._closeButton!.Transform));
        scene.Host.StepFrames(3);
        Assert.Equal(1, closed);
        Assert.False(window.SceneObject.ActiveSelf);
        // These two calls come from the window's own view. The gate adds no pause of its own here.
        Assert.Equal(["Pause Banner by CrossPromoAdsView", "Resume Banner by CrossPromoAdsView"], scene.Ads.Calls);

        // The adult still answers afterwards and the store page opens, exactly once.
        foreach (int d in gate.Digits.ToArray())
        {
            gate.Press(d);
        }

        // The question outlives the window it came from, and its link still opens after the ad has
        // closed.
        Assert.Equal(["market://details?id=com.pastelpaw.bunnybakery"], scene.Host.Urls.OpenedUrls);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void TheKeypadTakesRealTapsOverTheFullScreenWindowThatHoldsTheInput()
    {
        using var scene = new CrossPromoTestScene(decorateUrls: (inner, settings, log) => new ParentalGate(inner, settings, log, new Random(3)));
        var window = scene.Window<CrossPromoAdsWindowFullScreen>(AdsType.Interstitial);
        scene.View.ShowInterstitial(() => { });
        scene.Host.Step();
        scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(window._linkButton!.Transform));
        scene.Host.StepFrames(3);
        var gate = ParentalGate.Of(scene.Host.Engine)!;
        Assert.True(gate.IsOpen);

        foreach (int d in gate.Digits.ToArray())
        {
            // Taps go through the input system here, unlike Press, so the test fails if the
            // full-screen window swallows them before they reach the keys.
            scene.Host.Input.Tap(CrossPromoAdsWindowFullScreenTests.Centre(SceneObject.FindByName("GateKey" + d)!.Transform));
            scene.Host.StepFrames(2);
        }

        Assert.Equal(["market://details?id=com.pastelpaw.bunnybakery"], scene.Host.Urls.OpenedUrls);
    }

    [Fact]
    public void TheEmergencyPathEndsAStuckAdWhileTheQuestionIsOpen()
    {
        var net = new ScriptedAdapter("Net");
        net.Script.SetReady(AdsType.Interstitial);
        // The adapter shows the ad but never reports that it closed, so the callback can come only
        // through the emergency path.
        net.Script.CloseMode = CloseMode.Never;
        using var rig = new AdsServiceRig(new MobileStoreConfig { BannerCheckDelaySeconds = 5 }, [net], hostOptions: Gated()).Start();
        int calls = 0;
        rig.Service.ShowInterstitial(() => calls++);

        ParentalGate.Of(rig.Host.Engine)!.Ask(() => { }, "a test link");
        rig.Host.StepSeconds(10.2f, 0.1f);
        // The tap comes after the waiting time, and the frame that follows lets the service act on
        // it.
        rig.Tap();
        rig.Host.Step(0.1f);

        Assert.Equal(1, calls);
        Assert.Equal(1, rig.Count("Clicked in emergency cor"));
        // The tap that ended the ad must not answer or close the question.
        Assert.True(ParentalGate.Of(rig.Host.Engine)!.IsOpen);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void ThePanelAndEveryKeyFitOnTheScreenAlsoAfterAResize(int width, int height)
    {
        using var host = Host();
        // Starts each row at the same landscape size, so the portrait and 800 by 600 rows change
        // the layout of a panel that is already open, while the middle row keeps it as it was.
        host.Screen.SetSize(1280, 720);
        WebLinks.RateGame();
        host.Step();
        host.Screen.SetSize(width, height);
        // The new layout needs frames before the rectangles are read.
        host.StepFrames(2);

        var screen = new Rect(0, 0, width, height);
        var panel = ((RectTransform)SceneObject.FindByName("Question")!.Find("Panel")!.Transform).GetScreenRect();
        Assert.True(Inside(screen, panel), $"panel {panel} leaves {width}x{height}");
        var keys = Enumerable.Range(0, 10).Select(n => ((RectTransform)SceneObject.FindByName("GateKey" + n)!.Transform).GetScreenRect()).ToList();
        // Cancel is measured with the ten digit keys, so it must obey the same limits for size,
        // position and overlap.
        keys.Add(((RectTransform)SceneObject.FindByName("GateCancel")!.Transform).GetScreenRect());
        foreach (var k in keys)
        {
            Assert.True(Inside(panel, k), $"{k} leaves the panel {panel}");
            // At least 9 mm at 96 dpi, so an adult's finger hits the key it aims at.
            Assert.True(k.Height >= 34, $"key {k} is too small");
        }
        for (int i = 0; i < keys.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a key with itself; eleven keys
            // make 55 pairs.
            for (int j = i + 1; j < keys.Count; j++)
            {
                Assert.False(keys[i].Overlaps(keys[j]), $"{keys[i]} overlaps {keys[j]}");
            }
        }
    }

    /// <summary>
    /// Allows half a pixel on each side for rounding in the layout: against an outer edge at 0, an
    /// inner edge at -0.4 still counts as inside, and one at -0.6 does not.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;
}
