/*
 * Checks the two ways to take a picture: the player's button, which leads through
 * ScreenshotManager to an export and a localized status popup, and the developer capture started
 * with a key. Make wires the button path into a fresh headless host. A test then presses, steps a
 * few frames so the capture's answer can arrive, and reads popup, log and captured paths. The API
 * level, the permission answer, FailNext or a replaced capture backend decide the outcome. The
 * last tests cover closing the popup and quoting the product name.
 */
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using DressUp.Game.Game;
using DressUp.Sdk.Capture;
using DressUp.Sdk.Permissions;

namespace DressUp.Game.Tests.Game;

public sealed class ScreenshotTests
{
    private sealed class Rig
    {
        public required ScreenshotManager Manager { get; init; }
        public required ScreenshotButton Button { get; init; }
        public required ScreenPopupLocalize Popups { get; init; }
        public required SceneObject Popup { get; init; }
        public required Text Label { get; init; }
    }

    private static Rig Make(HeadlessHost host)
    {
        // The success term ends in a space because the quoted product name is appended straight to
        // it.
        host.Resources.AddText("Localization/terms", "{\"terms\":{\"ScreenSuccessed\":{\"en\":\"Saved in \"},\"ScreenFailed\":{\"en\":\"Not saved\"}}}");
        // Neither the popups nor the button is given this manager below, so they have to find it
        // themselves; it is created before both.
        var manager = new SceneObject("ScreenshotManager").AddComponent<ScreenshotManager>();
        var popup = new SceneObject("PopupScreenshot", typeof(RectTransform));
        var labelObject = new SceneObject("Label", typeof(RectTransform));
        labelObject.SetParent(popup, false);
        var label = labelObject.AddComponent<Text>();
        // Starts hidden, so a later ActiveSelf of true shows that a result opened it.
        popup.SetActive(false);
        var holder = new SceneObject("Popups");
        // The holder stays inactive until popupScreenshot is assigned, so the component does not
        // wake without its popup.
        holder.SetActive(false);
        var popups = holder.AddComponent<ScreenPopupLocalize>();
        popups.popupScreenshot = popup;
        holder.SetActive(true);
        var b = new SceneObject("BtnScreenshot", typeof(RectTransform));
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        // Added after the Button on the same object; the tests click that one through m_Button.
        var button = b.AddComponent<ScreenshotButton>();
        return new Rig { Manager = manager, Button = button, Popups = popups, Popup = popup, Label = label };
    }

    /// <summary>
    /// At level 33 no permission question comes between the press and the capture. The label joins
    /// the success term and the product name in single quotes.
    /// </summary>
    [Fact]
    public void FromApiLevel33TheButtonCapturesAtOnceAndShowsTheAlbum()
    {
        using var host = new HeadlessHost();
        host.Device.ApiLevel = 33;
        var rig = Make(host);
        rig.Button.m_Button!.OnClick.Invoke();
        host.StepFrames(3);
        Assert.Single(host.Capture.Captured);
        Assert.True(rig.Popup.ActiveSelf);
        Assert.Equal("Saved in '" + host.Application.ProductName + "'", rig.Label.Value);
        Assert.Equal(ScreenPopupLocalize.TermSuccess, rig.Popups.msgLoc);
    }

    /// <summary>
    /// At level 29 the first press opens the permission dialog and reports failure at once, without
    /// waiting for the answer. Allowing does not repeat the press, so the player has to press
    /// again. The single capture at the end counts the whole run, so the grant must not add a
    /// picture of its own.
    /// </summary>
    [Fact]
    public void OldApiLevelWithoutPermissionAsksAndFailsInTheSamePressThenCapturesAfterAllowing()
    {
        using var host = new HeadlessHost();
        host.Device.ApiLevel = 29;
        var rig = Make(host);
        rig.Button.OnClickCallback();
        Assert.True(rig.Popup.ActiveSelf);
        Assert.Equal("Not saved", rig.Label.Value);
        Assert.Empty(host.Capture.Captured);
        // The headless host supplies the desktop permissions, whose open dialog the test can
        // answer in the player's place.
        var permissions = (DesktopRuntimePermissions)RuntimePermissions.For(host.Engine);
        Assert.NotNull(permissions.OpenDialog);
        permissions.OpenDialog!.Press(true);
        host.Step();
        rig.Popups.CloseScreenshotStatusPopup();
        rig.Button.OnClickCallback();
        host.StepFrames(3);
        Assert.Single(host.Capture.Captured);
        Assert.StartsWith("Saved in ", rig.Label.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void FailedExportShowsTheFailureText()
    {
        using var host = new HeadlessHost();
        var rig = Make(host);
        host.Capture.FailNext = true;
        rig.Button.OnClickCallback();
        host.StepFrames(3);
        Assert.Equal("Not saved", rig.Label.Value);
        Assert.Equal(ScreenPopupLocalize.TermFailed, rig.Popups.msgLoc);
    }

    /// <summary>
    /// A button in a scene with no ScreenshotManager must ignore the press quietly: no capture and
    /// no logged error.
    /// </summary>
    [Fact]
    public void WithoutACaptureManagerThePressDoesNothing()
    {
        using var host = new HeadlessHost();
        var b = new SceneObject("BtnScreenshot", typeof(RectTransform));
        b.AddComponent<Button>();
        var button = b.AddComponent<ScreenshotButton>();
        button.OnClickCallback();
        host.StepFrames(2);
        Assert.Empty(host.Capture.Captured);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void ListenersAreNeverRegisteredTwice()
    {
        using var host = new HeadlessHost();
        var rig = Make(host);
        // Switching off and on makes the popups stop and resume listening, and the repeated true
        // changes nothing. They must still hear the export afterwards.
        rig.Popups.Enabled = false;
        rig.Popups.Enabled = true;
        rig.Popups.Enabled = true;
        int shown = 0;
        // This is the test's own subscription: one Capture call has to raise ExportSucceeded
        // exactly once.
        rig.Manager.ExportSucceeded += _ => shown++;
        rig.Manager.Capture();
        host.StepFrames(3);
        Assert.Equal(1, shown);
        Assert.True(rig.Popup.ActiveSelf);
    }

    /// <summary>
    /// The name is width, height and a zero-padded 24-hour timestamp, so 14:07:09 ends it as
    /// 140709. Replacing Now fixes the clock and makes the path predictable.
    /// </summary>
    [Fact]
    public void DeveloperCaptureNamesTheFileBySizeAndLocalTime()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var maker = new SceneObject("Maker").AddComponent<ScreenshotsMaker>();
        maker.Now = () => new DateTime(2024, 3, 5, 14, 7, 9);
        host.Input.PressKey(Key.P);
        host.StepFrames(3);
        string expected = host.Folders.PersistentDataPath + "/1080_1920_20240305140709.png";
        Assert.Contains("Screenshot saved to " + expected, host.Log.Infos);
        Assert.Contains(expected, host.Capture.Captured);
    }

    /// <summary>
    /// Runs the same key press with both outcomes. The "saved" line and the shutter sound must wait
    /// for the capture's answer, so a failure leaves a warning with the reason, no sound and no
    /// file.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDeveloperCaptureWaitsForTheAnswerAndOnlyASavedPictureSoundsTheShutter(bool fails)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var maker = new SceneObject("Maker").AddComponent<ScreenshotsMaker>();
        maker.audioMakeScreenshot = new AudioClip("shutter", 0.2f);
        // The source is not handed to the maker, which has to find it. With PlayOnAwake off, only
        // the shutter is left to play.
        var sfx = new SceneObject("Sfx").AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;
        maker.Now = () => new DateTime(2024, 3, 5, 14, 7, 9);
        host.Capture.FailNext = fails;
        host.Input.PressKey(Key.P);
        host.StepFrames(3);

        string expected = host.Folders.PersistentDataPath + "/1080_1920_20240305140709.png";
        if (fails)
        {
            Assert.DoesNotContain(host.Log.Infos, l => l.StartsWith("Screenshot saved to", StringComparison.Ordinal));
            Assert.Contains("Screenshot not saved to " + expected + ": the capture was made to fail", host.Log.Warnings);
            Assert.Equal(0, sfx.OneShotsPlayed);
            Assert.False(File.Exists(expected));
        }
        else
        {
            Assert.Contains("Screenshot saved to " + expected, host.Log.Infos);
            Assert.Empty(host.Log.Warnings);
            Assert.Equal(1, sfx.OneShotsPlayed);
        }
    }

    /// <summary>
    /// A "saved" answer is not enough for the manager: it also checks that the file exists, and
    /// treats a missing one as a failed capture.
    /// </summary>
    [Fact]
    public void AnExportWhoseCaptureSaysSavedButLeftNoFileShowsTheFailurePopup()
    {
        using var host = new HeadlessHost();
        host.Device.ApiLevel = 33;
        var rig = Make(host);
        // Swapped after Make has created the manager, so the test also relies on the manager
        // reading the engine's capture when the press comes rather than keeping an earlier one.
        host.Engine.Capture = new SaysSavedWritesNothing(host.Engine);
        int succeeded = 0;
        rig.Manager.ExportSucceeded += _ => succeeded++;

        rig.Button.m_Button!.OnClick.Invoke();
        host.StepFrames(3);

        Assert.Equal(0, succeeded);
        Assert.True(rig.Popup.ActiveSelf);
        Assert.Equal("Not saved", rig.Label.Value);
        Assert.Equal(ScreenPopupLocalize.TermFailed, rig.Popups.msgLoc);
        Assert.Contains("Screenshot - the capture failed: no file was written", host.Log.Warnings);
    }

    [Fact]
    public void AFailedExportShowsTheFailurePopupWithTheReasonInTheLog()
    {
        using var host = new HeadlessHost();
        host.Device.ApiLevel = 33;
        var rig = Make(host);
        host.Capture.FailNext = true;

        rig.Button.m_Button!.OnClick.Invoke();
        host.StepFrames(3);

        Assert.Equal("Not saved", rig.Label.Value);
        Assert.Contains("Screenshot - the capture failed: the capture was made to fail", host.Log.Warnings);
        // A failed export must leave no path behind, or a reader would take it for a finished
        // picture.
        Assert.Null(rig.Manager.LastExportPath);
    }

    /// <summary>A capture that answers "saved" without writing anything, as a broken export package might.</summary>
    private sealed class SaysSavedWritesNothing(Engine.Engine engine) : DressUp.Engine.Backend.IScreenCapture
    {
        /// <summary>
        /// The answer is posted to the main thread instead of being given inside the call, so it
        /// arrives later, as the manager has to expect. The path is ignored, which is what leaves
        /// no file.
        /// </summary>
        public void CaptureFrame(string path, int superSize, Action<DressUp.Engine.Backend.CaptureResult>? done) =>
            engine.MainThread.Post(() => done?.Invoke(DressUp.Engine.Backend.CaptureResult.Saved));
    }

    /// <summary>
    /// Needs the full dress-up screen because the recording ads service is attached to its
    /// controller. The popup closed here is the controller's own, opened by hand first, and the
    /// interstitial count must stay at zero.
    /// </summary>
    [Fact]
    public void ClosingTheStatusPopupShowsNoAdvertisement()
    {
        using var host = new HeadlessHost();
        var rig = ScreenRig.Create(host, new[] { ScreenRig.Group("g") });
        var popup = rig.Game.popupScreenshot!;
        popup.SetActive(true);
        var holder = new SceneObject("Popups");
        holder.SetActive(false);
        var popups = holder.AddComponent<ScreenPopupLocalize>();
        popups.popupScreenshot = popup;
        holder.SetActive(true);
        popups.CloseScreenshotStatusPopup();
        host.StepFrames(2);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(0, rig.Ads.Interstitials);
    }

    /// <summary>
    /// In right-to-left text the quoted name is wrapped in right-to-left marks (U+200F) and its
    /// spaces become no-break spaces (U+00A0), so it neither splits over lines nor loses a quote to
    /// the other side. Left-to-right text keeps the plain form.
    /// </summary>
    [Theory]
    [InlineData(false, "Saved in 'Dress Up Dolls'")]
    [InlineData(true, "Saved in \u200F'Dress\u00A0Up\u00A0Dolls'\u200F")]
    public void TheProductNameStaysWholeAndQuotedInARightToLeftSentence(bool rightToLeft, string expected)
    {
        string message = ScreenPopupLocalize.SuccessMessage("Saved in ", "Dress Up Dolls", rightToLeft);
        Assert.Equal(expected, message);
        if (rightToLeft)
        {
            // No breaking space inside the name; both quotes touch it.
            string name = message[(message.IndexOf('\'') + 1)..message.LastIndexOf('\'')];
            Assert.DoesNotContain(' ', name);
            // "Saved in " takes indexes 0 to 8, so the first mark is at 9 and the opening quote at
            // 10.
            Assert.Equal('\u200F', message[message.IndexOf('\'') - 1]);
            Assert.Equal('\u200F', message[^1]);
        }
    }
}

