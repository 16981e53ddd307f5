/*
 * Loads the real start and dress-up scenes in a GameDriver and works the grown-ups' corner by
 * taps, key presses and window resizes. A test sets up banner, settings or window size, loads a
 * scene, steps a few frames so the layout settles, and then reads screen rectangles, popup states
 * or what the host recorded: opened links, opened folders, preferences, a quit request. Tests that
 * go through the gate tap the digits the gate itself reports, while others call Open on the corner
 * to get straight to the panel. Check, Back and ScreenRect are the shared helpers. Rectangles are
 * in window pixels with y growing upwards, so the ad banner takes up the lowest part of the
 * window.
 */
using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Game.Parents;
using DressUp.Scenes;

namespace DressUp.Tests.Game;

/// <summary>The grown-ups' corner on the real screens: where its button sits, the gate in front, what the panel does.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class GrownUpsCornerTests
{
    /// <summary>
    /// Height of the pretend ad banner in window pixels; the corner button's lower edge has to be
    /// at this y or above it.
    /// </summary>
    private const float BannerHeight = 120;

    /// <summary>
    /// Rows are scene, opening size, then the size resized to. Seven shapes for each of two scenes
    /// give 14 rows; where both sizes are equal the test still sets the size and raises the banner
    /// event, but nothing changes shape.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Layouts()
    {
        var data = new TheoryData<string, int, int, int, int>();
        foreach (string scene in new[] { GameScenes.Start, GameScenes.GameDressUp })
        {
            data.Add(scene, 720, 1280, 720, 1280);
            data.Add(scene, 1280, 720, 1280, 720);
            data.Add(scene, 800, 600, 800, 600);
            data.Add(scene, 1500, 600, 1500, 600);
            // Only the width changes here, from 4:3 to 5:2, so a position computed once from the
            // old width would show up.
            data.Add(scene, 800, 600, 1500, 600);
            // Resized live, after the screen was laid out.
            data.Add(scene, 1280, 720, 800, 600);
            // The opposite case: the window gets narrower at the same height, which pushes the
            // controls at the left and right together.
            data.Add(scene, 720, 1280, 600, 1280);
        }
        return data;
    }

    /// <summary>
    /// The check runs after the resize, and on the dress-up screen a second time with a doll
    /// chosen, because the item strips have their buttons only then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheCornerButtonSitsOnScreenClearOfTheChildsControlsAndOfTheBanner(string scene, int w, int h, int resizedW, int resizedH)
    {
        using var d = new GameDriver(w, h);
        // Set before the scene loads, so that the first layout already has a banner to make room
        // for.
        d.Ads.BannerSize = new Vector2(w, BannerHeight);
        d.Host.Engine.Scenes.LoadScene(scene);
        d.Frames(3);
        d.Ads.BannerSize = new Vector2(resizedW, BannerHeight);
        d.Host.Screen.SetSize(resizedW, resizedH);
        // The new banner size and the new window size are both in place before the event is
        // raised, so a listener that reads them gets the final values. The frames after it let the
        // layout follow.
        d.Ads.RaiseBannerStateUpdated();
        d.Frames(3);

        Check(d, scene, resizedW, resizedH);
        if (scene == GameScenes.GameDressUp)
        {
            // Once a doll is chosen the strips fill with item buttons: still clear of them.
            d.ChooseFirstDoll();
            Check(d, scene, resizedW, resizedH);
        }
    }

    /// <summary>
    /// Checks the corner button against the window, the banner, the frame-rate counter, the other
    /// visible buttons and the scrolling strips. The sizes passed in must be the current ones,
    /// after a resize, since the limits are computed from them.
    /// </summary>
    private static void Check(GameDriver d, string scene, int w, int h)
    {
        var corner = ScreenRect(d.Find(GrownUpsCorner.BUTTON_NAME));
        string where = $"{scene} at {w}x{h}: corner {corner}";
        Assert.True(corner.X >= 0 && corner.XMax <= w && corner.YMax <= h, where + " leaves the screen");
        // The banner covers y from 0 to 120, so a lower edge at exactly 120 touches it and still
        // passes.
        Assert.True(corner.Y >= BannerHeight, where + " reaches into the banner");
        // The developer overlay's frame-rate counter is a square of a width's eighth in the top-left corner.
        int meter = w / 8;
        // At 1280x720 the counter's side is 1280 / 8 = 160, which gives the square from (0, 560)
        // to (160, 720): the top of the window is the high end of y.
        Assert.False(corner.Overlaps(new Rect(0, h - meter, meter, meter)), where + " lies under the frame-rate counter");
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
        {
            // Left out are the corner button itself, which would overlap itself, hidden buttons,
            // and the buttons inside the corner's own panel, which may cover the screen while it
            // is open.
            if (b.Name == GrownUpsCorner.BUTTON_NAME || !b.SceneObject.ActiveInHierarchy || b.GetComponentInParent<GrownUpsCorner>() is not null)
            {
                continue;
            }
            // Only what can be seen counts: a button scrolled out of its strip is clipped away.
            var strip = b.GetComponentInParent<ScrollRect>();
            // A button that shows only in part within its strip is still compared with its full
            // rectangle.
            var r = ScreenRect(b.SceneObject);
            if (strip is not null && !r.Overlaps(ScreenRect(strip.SceneObject)))
            {
                continue;
            }

            Assert.False(r.Overlaps(corner), $"{where} overlaps {b.Name} {r}");
        }
        // The strip's whole area is kept free, not just the buttons now in it, since scrolling can
        // bring a button to a place that is empty at the moment.
        foreach (var strip in SceneObject.FindObjectsOfType<ScrollRect>())
        {
            Assert.False(ScreenRect(strip.SceneObject).Overlaps(corner), $"{where} overlaps the strip {strip.Name}");
        }
    }

    /// <summary>
    /// Follows the way in twice: cancelling the gate leaves the corner shut, entering the digits
    /// opens it. Then the consent service's flag is switched to see the privacy button come and go.
    /// </summary>
    [Fact]
    public void TheCornerOpensOnlyBehindTheGateAndItsRevokeButtonFollowsTheConsentService()
    {
        using var d = new GameDriver(720, 1280);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var corner = SceneObject.FindObjectOfType<GrownUpsCorner>()!;
        var gate = ParentalGate.Of(d.Host.Engine)!;

        d.Tap(GrownUpsCorner.BUTTON_NAME);
        Assert.True(gate.IsOpen);
        Assert.False(corner.IsOpen);
        d.Tap("GateCancel");
        Assert.False(corner.IsOpen);

        d.Tap(GrownUpsCorner.BUTTON_NAME);
        // The digits are copied before the first tap, so the loop does not depend on what the taps
        // do to the gate. The last digit is enough to pass; no confirming tap follows.
        foreach (int digit in gate.Digits.ToArray())
        {
            d.Tap("GateKey" + digit);
        }

        Assert.True(corner.IsOpen);

        // Hidden while the consent service needs no revoke, shown (and pressed) once it does.
        Assert.False(d.Find(GrownUpsCorner.PRIVACY_NAME).ActiveSelf);
        d.Consent.IsNeedRevokeButton = true;
        // The panel is already open when the flag changes, so it gets a frame to show the button
        // before the tap needs it.
        d.Frames(1);
        d.Tap(GrownUpsCorner.PRIVACY_NAME);
        Assert.Equal(1, d.Consent.Revokes);
        d.Consent.IsNeedRevokeButton = false;
        // No frame is stepped between the change and this check, so the button has to be hidden
        // already. Find also returns inactive objects, which is why ActiveSelf is what gets
        // compared.
        Assert.False(d.Find(GrownUpsCorner.PRIVACY_NAME).ActiveSelf);

        d.Tap("BtnCloseCorner");
        Assert.False(corner.IsOpen);
    }

    /// <summary>
    /// Presses the panel's switches and compares three places for each press: the stored
    /// preference, the live state in the game and the word shown on the panel.
    /// </summary>
    [Fact]
    public void TheSwitchesFolderAndVersionDoWhatTheySay()
    {
        using var d = new GameDriver(1280, 720);
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        var corner = SceneObject.FindObjectOfType<GrownUpsCorner>()!;
        // Opened directly, without the gate, because only the panel's controls matter here.
        corner.Open();
        d.Frames(1);
        var musicButton = SceneObject.FindObjectOfType<Music>()!;
        Assert.Equal("On", corner.musicState!.Value);

        d.Tap("BtnCornerMusic");
        // The fallback is the opposite of the expected value, here and in the reads below, so a
        // preference that was not written at all fails the test instead of passing by its default.
        Assert.Equal(0, d.Host.Preferences.GetInt(AudioS.MuzKey, 1));
        // The child's own music button on the screen has to follow the corner's switch; if the two
        // drifted apart, its next press would act on a stale state.
        Assert.False(musicButton.on);
        Assert.Equal("Off", corner.musicState.Value);
        d.Tap("BtnCornerMusic");
        Assert.Equal(1, d.Host.Preferences.GetInt(AudioS.MuzKey, 0));
        Assert.True(musicButton.on);

        d.Tap("BtnCornerSound");
        Assert.False(MyAudioSettings.IsSoundOn);
        Assert.Equal(0, d.Host.Preferences.GetInt(MyAudioSettings.SoundKey, 1));
        Assert.Equal("Off", corner.soundState!.Value);

        Assert.Equal(d.Host.Folders.PicturesPath, corner.picturesPath!.Value);
        d.Tap("BtnOpenFolder");
        Assert.Equal([d.Host.Folders.PicturesPath], d.Host.Urls.OpenedFolders);
        // The folder has to exist once the button was pressed, even though no picture was taken in
        // this session.
        Assert.True(Directory.Exists(d.Host.Folders.PicturesPath));

        Assert.Equal("Version " + d.Host.Application.Version, d.Find("Version").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The gate is passed once to get into the corner; from there the policy link must open at
    /// once, so the gate has to be still closed after the tap.
    /// </summary>
    [Fact]
    public void TheCornerShowsTheConsentChoiceInWordsAndASymbolAndOpensThePrivacyPolicyWithoutASecondQuestion()
    {
        using var d = new GameDriver(720, 1280);
        // Stored before the scene loads, so the address is there whenever the corner reads it.
        d.Host.Settings.Set("PrivacyPolicyUrl", "https://pastelpaw.invalid/privacy");
        d.Host.Engine.Scenes.LoadScene(GameScenes.Start);
        d.Frames(3);
        var corner = SceneObject.FindObjectOfType<GrownUpsCorner>()!;
        var gate = ParentalGate.Of(d.Host.Engine)!;
        d.Tap(GrownUpsCorner.BUTTON_NAME);
        foreach (int digit in gate.Digits.ToArray())
        {
            d.Tap("GateKey" + digit);
        }

        // No form was answered in this fresh data folder: the privacy-protecting choice, said so, with the shield.
        Assert.Equal("Ads: not personalised (no grown-up has chosen yet)", corner.consentState!.Value);
        Assert.NotNull(corner.consentSymbol!.Sprite);

        d.Tap(GrownUpsCorner.POLICY_NAME);
        Assert.False(gate.IsOpen);
        Assert.Equal(["https://pastelpaw.invalid/privacy"], d.Host.Urls.OpenedUrls);
    }

    /// <summary>
    /// Four choices lead to three terms: NotRequired uses the same words as Personalized, while
    /// NotAnswered has a term of its own although the ads are not personalised in that case either.
    /// </summary>
    [Theory]
    [InlineData(DressUp.Sdk.Consent.AdsPersonalization.NotAnswered, GrownUpsCorner.TERM_CONSENT_UNANSWERED)]
    [InlineData(DressUp.Sdk.Consent.AdsPersonalization.NotPersonalized, GrownUpsCorner.TERM_CONSENT_PLAIN)]
    [InlineData(DressUp.Sdk.Consent.AdsPersonalization.Personalized, GrownUpsCorner.TERM_CONSENT_PERSONAL)]
    [InlineData(DressUp.Sdk.Consent.AdsPersonalization.NotRequired, GrownUpsCorner.TERM_CONSENT_PERSONAL)]
    public void EveryConsentChoiceHasItsOwnWords(DressUp.Sdk.Consent.AdsPersonalization choice, string term) =>
        Assert.Equal(term, GrownUpsCorner.ConsentTerm(choice));

    /// <summary>
    /// The store link must be held back while the gate is open and be opened, exactly once, after
    /// the last digit. The link ends in the PackageId setting, which is why that is set before the
    /// scene loads.
    /// </summary>
    [Fact]
    public void MoreGamesAndRateWaitBehindTheGateOnTheDressUpScreen()
    {
        using var d = new GameDriver(720, 1280);
        d.Host.Settings.Set("PackageId", "com.pastelpaw.dressupdolls");
        d.Host.Engine.Scenes.LoadScene(GameScenes.GameDressUp);
        d.Frames(3);
        d.ChooseFirstDoll(2);
        var gate = ParentalGate.Of(d.Host.Engine)!;

        d.Tap("BtnRate");
        Assert.True(gate.IsOpen);
        Assert.Empty(d.Host.Urls.OpenedUrls);
        foreach (int digit in gate.Digits.ToArray())
        {
            d.Tap("GateKey" + digit);
        }

        Assert.Equal(["market://details?id=com.pastelpaw.dressupdolls"], d.Host.Urls.OpenedUrls);
    }

    /// <summary>
    /// The panel is opened at the first size and resized while open, so the card has to be laid out
    /// again and not just placed correctly on opening.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 720, 1280)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(800, 600, 800, 600)]
    [InlineData(1280, 720, 800, 600)]
    [InlineData(720, 1280, 600, 1280)]
    public void ThePanelFitsTheScreenAndHoldsItsControlsAlsoAfterAResize(int w, int h, int resizedW, int resizedH)
    {
        using var d = new GameDriver(w, h);
        d.Host.Engine.Scenes.LoadScene(GameScenes.Start);
        d.Frames(3);
        // Makes the privacy button appear; without it the panel would show one control fewer than
        // the six counted below.
        d.Consent.IsNeedRevokeButton = true;
        SceneObject.FindObjectOfType<GrownUpsCorner>()!.Open();
        d.Host.Screen.SetSize(resizedW, resizedH);
        d.Frames(3);

        var card = ScreenRect(d.Find("Card"));
        Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= resizedW && card.YMax <= resizedH, $"{card} leaves {resizedW}x{resizedH}");
        var controls = SceneObject.FindObjectOfType<GrownUpsCorner>()!.SceneObject.GetComponentsInChildren<Button>().Select(b => ScreenRect(b.SceneObject)).ToList();
        Assert.Equal(6, controls.Count); // music, sounds, privacy choices, open folder, privacy policy, close
        foreach (var r in controls)
        {
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(r.X >= card.X - 0.5f && r.XMax <= card.XMax + 0.5f && r.Y >= card.Y - 0.5f && r.YMax <= card.YMax + 0.5f, $"{r} leaves the card {card}");
        }

        for (int i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself: six controls
            // make 15 pairs.
            for (int j = i + 1; j < controls.Count; j++)
            {
                Assert.False(controls[i].Overlaps(controls[j]), $"{controls[i]} overlaps {controls[j]}");
            }
        }
    }

    /// <summary>
    /// Back must undo one layer per press: gate over the game, then gate over the open corner, then
    /// the corner alone, and only with nothing left does it ask to quit. QuitRequested is checked
    /// after each step, since one press handled by two listeners would close a popup and quit
    /// together.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Start)]
    [InlineData(GameScenes.GameDressUp)]
    public void TheBackKeyClosesTheTopmostParentsPopupAndQuitsOnlyWhenNoneIsOpen(string scene)
    {
        using var d = new GameDriver(720, 1280);
        d.Host.Engine.Scenes.LoadScene(scene);
        d.Frames(3);
        var corner = SceneObject.FindObjectOfType<GrownUpsCorner>()!;
        var gate = ParentalGate.Of(d.Host.Engine)!;

        d.Tap(GrownUpsCorner.BUTTON_NAME);
        Assert.True(gate.IsOpen);
        Back(d);
        Assert.False(gate.IsOpen);
        Assert.False(corner.IsOpen);
        Assert.False(d.Host.Application.QuitRequested, "back over the gate quit the game");

        d.Tap(GrownUpsCorner.BUTTON_NAME);
        foreach (int digit in gate.Digits.ToArray())
        {
            d.Tap("GateKey" + digit);
        }
        Assert.True(corner.IsOpen);

        // A question asked over the open corner is the topmost: back takes it away and leaves the corner up.
        bool passed = false;
        // The callback records whether the question counted as answered. Closing the gate by the
        // back key must not run it, or back would be a way past the gate.
        gate.Ask(() => passed = true, "a link");
        Back(d);
        Assert.False(gate.IsOpen);
        Assert.False(passed);
        Assert.True(corner.IsOpen);
        Assert.False(d.Host.Application.QuitRequested);

        Back(d);
        Assert.False(corner.IsOpen);
        Assert.False(d.Host.Application.QuitRequested, "back over the corner quit the game");

        Back(d);
        Assert.True(d.Host.Application.QuitRequested);
    }

    /// <summary>
    /// Presses Escape, which stands for the back key, and steps two frames so the press is handled
    /// before the caller looks at the result.
    /// </summary>
    private static void Back(GameDriver d)
    {
        d.Host.Input.PressKey(Key.Escape);
        d.Frames(2);
    }

    /// <summary>
    /// Works only for UI objects: the cast throws for one whose transform is not a RectTransform.
    /// </summary>
    private static Rect ScreenRect(SceneObject o) => ((RectTransform)o.Transform).GetScreenRect();
}
