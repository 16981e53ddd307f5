/*
 * Exercises the developer cheat panels and the frame-rate meter inside a headless engine. Each
 * test builds its own rig, sets device or consent state, opens a panel, and then reads the panel's
 * text, the SDK's stored choice or the drawn commands. Time moves only when a test steps the host,
 * so the steps between an action and its assertion decide what the panel can have seen. One test
 * does without the rig and binds a small fake service by hand, to reach the case with no consent
 * implementation.
 */
using DressUp.Engine.ImmediateGui;
using DressUp.Engine.Di;
using DressUp.Engine.Platform;
using PastelPaw.Monetization.Consent;
using PastelPaw.Monetization.DevTools;
using DressUp.Sdk.Consent;

namespace PastelPaw.Monetization.Tests.DevTools;

public class GeneralAndConsentPanelTests
{
    /// <summary>
    /// Expected start of each line of the general panel, in order. The test compares by index, so
    /// adding, dropping or moving a line in the panel means the same change here. Values after the
    /// label are left out because many depend on the machine.
    /// </summary>
    private static readonly string[] Labels =
    [
        ">>>APPLICATION INFO:", "AppId = ", "version = ", GeneralCheatPanel.ENGINE_VERSION_LABEL, "systemLanguage = ", "OS = ",
        "companyName = ", "productName = ", "InternetActive = ", "buildGUID = ", "installMode = ", "installerName = ", "",
        ">>>SYSTEM INFO:", "batteryLevel = ", "batteryStatus = ", "deviceModel = ", "deviceType = ", "deviceName = ",
        "operatingSystem = ", "processorCount = ", "npotSupport = ", "processorFrequency = ", "deviceUniqueIdentifier = ",
        "unsupportedIdentifier = n/a", "Android SDK level = ", "", ">>>VIDEO INFO:", "ScreenResolution = ", "AspectRatio = ",
        "ScreenOrientation = ", "graphicsUVStartsAtTop = ", "graphicsDeviceName = ", "graphicsDeviceType = ",
        "graphicsMemorySize = ", "graphicsDeviceID = ",
    ];

    [Fact]
    public void TheGeneralPanelWritesEveryLineInOrderFromTheRunningEngine()
    {
        // A window wider than tall is what the ScreenResolution and LandscapeLeft checks below
        // rely on.
        using var rig = new CheatRig(dev: true, width: 1280, height: 720);
        // Device values are set before the panel opens, because the text is built on opening.
        rig.Host.Device.BatteryLevel = 0.5f;
        rig.Host.Device.BatteryStatus = BatteryStatus.Discharging;
        rig.Host.Device.Locale = "ja_JP";

        var panel = rig.OpenPanel<GeneralCheatPanel>("General");
        // The text ends in a line break; without the trim, Split would return an extra empty last
        // element and the count below would be off.
        string[] lines = panel.Text.TrimEnd('\n').Split('\n');

        // Comparing the counts first catches extra lines at the end, which the loop would never
        // visit, and keeps lines[i] within range.
        Assert.Equal(Labels.Length, lines.Length);
        for (int i = 0; i < Labels.Length; i++)
        {
            Assert.StartsWith(Labels[i], lines[i], StringComparison.Ordinal);
        }

        // Contains on an array matches whole elements, so from here on label and value are both
        // checked exactly, unlike the prefix check in the loop.
        Assert.Contains("AppId = com.pastelpaw.dressupdolls", lines);
        Assert.Contains("systemLanguage = Japanese", lines);
        Assert.Contains("InternetActive = ReachableViaLocalAreaNetwork", lines);
        Assert.Contains("installMode = DeveloperBuild", lines);
        Assert.Contains("batteryLevel = 0.5", lines);
        Assert.Contains("batteryStatus = Discharging", lines);
        Assert.Contains("deviceType = Desktop", lines);
        Assert.Contains("deviceUniqueIdentifier = " + CheatRig.OtherId, lines);
        Assert.Contains("Android SDK level = 33", lines);
        Assert.Contains("ScreenResolution = 1280x720", lines);
        Assert.Contains("ScreenOrientation = LandscapeLeft", lines);
        Assert.Contains("graphicsDeviceType = Null", lines);
        Assert.Contains("graphicsUVStartsAtTop = False", lines);
    }

    [Theory]
    [InlineData(21)]
    [InlineData(29)]
    [InlineData(32)]
    [InlineData(34)]
    public void TheApiLevelLineIsTheLevelTheProgramBehavesAs(int level)
    {
        using var rig = new CheatRig(dev: true);
        rig.Host.Device.ApiLevel = level;

        var panel = rig.OpenPanel<GeneralCheatPanel>("General");

        // The line breaks on both sides make this a whole-line match: level 21 could not be
        // satisfied by a line ending in 210.
        Assert.Contains("\nAndroid SDK level = " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n", panel.Text, StringComparison.Ordinal);
        Assert.Equal(level, GeneralCheatPanel.GetSDKLevel());
    }

    [Fact]
    public void WithoutABatteryTheLevelIsTheUnknownValueAndTheTextIsRebuiltWhenShownAgain()
    {
        using var rig = new CheatRig(dev: true);
        var panel = rig.OpenPanel<GeneralCheatPanel>("General");
        Assert.Contains("batteryLevel = -1\n", panel.Text, StringComparison.Ordinal);
        Assert.Contains("batteryStatus = Unknown\n", panel.Text, StringComparison.Ordinal);

        panel.Close();
        // Resized while the panel is closed, so the new size can show up only if Open builds the
        // text again.
        rig.Host.Screen.SetSize(800, 600);
        panel.Open();

        Assert.Contains("ScreenResolution = 800x600\n", panel.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheTextIsSelectableAndCopiesToTheClipboard()
    {
        using var rig = new CheatRig(dev: true);
        var panel = rig.OpenPanel<GeneralCheatPanel>("General");
        var field = panel._appInfo!;
        Assert.True(field.ReadOnly);

        field.ActivateInputField();
        field.SelectionAnchorPosition = 0;
        // The positions are character offsets: 0 to 20 covers just the 20 characters of the first
        // heading, and the clipboard must hold no more than that.
        field.SelectionFocusPosition = ">>>APPLICATION INFO:".Length;
        Assert.True(field.CopySelection());
        Assert.Equal(">>>APPLICATION INFO:", rig.Host.Clipboard.GetText());

        // The selection still covers only the heading, so getting the whole text shows that
        // CopyAll does not depend on it.
        panel.CopyAll();
        Assert.Equal(panel.Text, rig.Host.Clipboard.GetText());
    }

    [Fact]
    public void KillPrefsWipesEveryPreferenceAndTheStoredConsentSoATrustedDeviceStartsOff()
    {
        // Declared outside the using block so that the snapshot outlives the first rig and can
        // seed the second.
        Dictionary<string, object> stored;
        using (var rig = new CheatRig(trusted: true))
        {
            // The overlay is switched on first so that the wipe has something to undo; otherwise
            // the final check that the next start is off would prove little.
            rig.Cheat.Enable();
            rig.Host.Preferences.SetInt("muz", 0);
            rig.Host.Preferences.SetInt("sound", 0);
            rig.Sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent);
            Assert.NotNull(rig.Sdk.Inspect.StoredConsentChoice);
            var panel = rig.OpenPanel<GeneralCheatPanel>("General");

            panel.KillPrefs();

            Assert.Empty(rig.Host.Preferences.Keys);
            // Empty keys alone could be a change in memory; a save count above zero shows the
            // preferences were also saved.
            Assert.True(rig.Host.Preferences.SaveCount > 0);
            Assert.Null(rig.Sdk.Inspect.StoredConsentChoice);
            // The consent choice lives in a file of its own, so empty preferences do not prove
            // that it is gone.
            Assert.False(File.Exists(rig.Sdk.Inspect.ConsentStoragePath));
            stored = rig.StoredPreferences();
        }

        // Acts as the next launch on the same trusted device, starting from what the first rig
        // left stored.
        using var next = new CheatRig(trusted: true, storedPreferences: stored);
        Assert.False(next.Cheat.IsEnabled);
    }

    [Theory]
    [InlineData("from the general panel")]
    [InlineData("from the consent panel")]
    public void DeletingThePreferencesWithAFormLoadedNeverLeavesAFormWithoutAStatus(string how)
    {
        using var rig = new CheatRig(dev: true);
        // These frames let the start-up consent flow get as far as accepting a choice; the 60
        // after it let the status become Obtained and a form load, which the two asserts below
        // require as the starting state.
        rig.Host.StepFrames(120);
        rig.Sdk.Inspect.ChooseConsent(ConsentChoice.Consent);
        rig.Host.StepFrames(60);
        var impl = rig.Container.Resolve<IConsentServiceDebug>().Implementation!;
        Assert.Contains("ConsentStatus: Obtained", impl.DebugStatus, StringComparison.Ordinal);
        Assert.Contains("LOADED: True", impl.DebugStatus, StringComparison.Ordinal);

        if (how == "from the general panel")
        {
            rig.OpenPanel<GeneralCheatPanel>("General").KillPrefs();
        }
        else
        {
            rig.OpenPanel<ConsentCheatPanel>("Consent").OnClick_Reset();
        }

        var seen = new List<string>();
        for (int frame = 0; frame < 240; frame++)
        {
            // Read before stepping, so frame 0 is the state right after the deletion and a
            // mismatch lasting a single frame is still caught.
            string status = impl.DebugStatus;
            Assert.False(
                status.Contains("ConsentStatus: Unknown", StringComparison.Ordinal) && status.Contains("LOADED: True", StringComparison.Ordinal),
                "frame " + frame + ":\n" + status);
            seen.Add(status);
            rig.Host.Step();
        }

        // Without this the loop could pass merely because the status never went through Unknown.
        // The checks after it require the flow to recover to Required with a form loaded and no
        // choice stored.
        Assert.Contains(seen, s => s.Contains("ConsentStatus: Unknown", StringComparison.Ordinal));
        Assert.Contains("ConsentStatus: Required", impl.DebugStatus, StringComparison.Ordinal);
        Assert.Contains("LOADED: True", impl.DebugStatus, StringComparison.Ordinal);
        Assert.Null(rig.Sdk.Inspect.StoredConsentChoice);
    }

    [Fact]
    public void TheConsentPanelShowsTheStatusAndRefreshesEverySecond()
    {
        using var rig = new CheatRig(dev: true, before: h => { });
        rig.Sdk.Inspect.StoreConsentChoice(ConsentChoice.Consent);
        rig.Host.StepFrames(120);
        var panel = rig.OpenPanel<ConsentCheatPanel>("Consent");
        var impl = rig.Container.Resolve<IConsentServiceDebug>().Implementation!;

        Assert.True(panel._activeView!.ActiveSelf);
        Assert.False(panel._unactiveView!.ActiveSelf);
        // The panel's text is one line of its own followed by the implementation's status, so the
        // two are compared whole.
        Assert.Equal("IsNeedForThisStore: True\n" + impl.DebugStatus + "\n", panel._status!.Value);
        Assert.Contains("ConsentStatus: Obtained", panel._status.Value, StringComparison.Ordinal);

        panel.OnClick_Reset();
        // The stored choice goes at once, while the panel's text still holds the earlier status.
        Assert.Null(rig.Sdk.Inspect.StoredConsentChoice);
        // The status moves at the next refresh after the update the reset starts, not before.
        Assert.Contains("ConsentStatus: Obtained", panel._status.Value, StringComparison.Ordinal);
        // Slightly more than the one-second refresh period, so at least one refresh falls inside
        // it.
        rig.Host.StepSeconds(1.1f);
        Assert.Contains("ConsentStatus: Required", panel._status.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void ShowFormPutsTheFormOnScreenAndThePanelStepsAsideForIt()
    {
        using var rig = new CheatRig(dev: true);
        rig.Host.StepFrames(120);
        rig.Sdk.Inspect.ChooseConsent(ConsentChoice.Consent);
        rig.Host.StepFrames(60);
        var panel = rig.OpenPanel<ConsentCheatPanel>("Consent");
        Assert.False(rig.Sdk.Inspect.ConsentFormOnScreen);

        // The form is loaded and given half a second before it is shown. Showing may take further
        // frames, so the test waits up to 120 for it.
        panel.OnClick_LoadForm();
        rig.Host.StepSeconds(0.5f);
        panel.OnClick_ShowForm();
        Assert.True(rig.Host.StepUntil(() => rig.Sdk.Inspect.ConsentFormOnScreen, 120));

        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutAConsentBackEndTheInactiveViewShowsAndTheButtonsDoNothing()
    {
        using var host = new HeadlessHost();
        using var container = new DiContainer(host.Engine);
        var service = new NoBackEnd();
        // One instance answers for both interfaces, so the panel and the assertions see the same
        // Revokes counter. Binding has to come before Build, and Build before the panel is
        // instantiated.
        container.Bind(typeof(IConsentService), typeof(IConsentServiceDebug)).FromInstance(service);
        container.Build();
        var panel = container.InstantiatePrefab(CheatPanelTemplates.CreateConsentPanel(), null).GetComponent<ConsentCheatPanel>()!;
        host.Step();

        Assert.True(panel._unactiveView!.ActiveSelf);
        Assert.False(panel._activeView!.ActiveSelf);
        panel.OnClick_Reset();
        panel.OnClick_Revoke();
        panel.OnClick_Update();
        panel.OnClick_LoadForm();
        panel.OnClick_ShowForm();
        // Only Revoke leaves a trace in the fake. The other four clicks are checked by not
        // throwing with a null implementation.
        Assert.Equal(0, service.Revokes);
    }

    /// <summary>
    /// A service whose store needs consent but which has no implementation, so the inactive view is
    /// due to the null and not to IsNeedForThisStore.
    /// </summary>
    private sealed class NoBackEnd : IConsentService, IConsentServiceDebug
    {
        /// <summary>
        /// The accessors discard their handlers, so subscribing works but no update is ever
        /// delivered.
        /// </summary>
        public event Action? OnUpdate
        {
            add { }
            remove { }
        }

        public int Revokes { get; private set; }
        public bool IsNeedForThisStore => true;
        public bool IsNeedRevokeButton => false;
        public IConsentImplementation? Implementation => null;
        public void Revoke() => Revokes++;
    }

    /// <summary>
    /// The rate is cut down, not rounded: 59.9999 frames a second shows 59. Whole rates must still
    /// come back whole, so 1f / 60f gives 60 although the float frame time is itself rounded. A
    /// frame time of zero gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1f / 59.9f, 59)]
    [InlineData(1f / 59.9999f, 59)]
    [InlineData(1f / 59.999f, 59)]
    [InlineData(1f / 144f, 144)]
    [InlineData(1f / 120f, 120)]
    [InlineData(1f / 1000f, 1000)]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 0)]
    public void TheMeterTruncatesAndShowsZeroForAZeroFrameTime(float dt, int expected) =>
        Assert.Equal(expected, SimpleFpsMeter.FpsOf(dt));

    [Fact]
    public void TheMeterDrawsItsBoxInTheTopLeftSquareOnlyWhileTheOverlayIsOn()
    {
        using var rig = new CheatRig(dev: true);
        // The fixed frame time of 1/30 second is what makes the expected text 30.
        rig.Host.StepFrames(3, 1f / 30f);
        var box = Assert.Single(rig.Host.Engine.GuiBuffer.Commands, c => c.Kind == GuiCommandKind.Box);
        Assert.Equal("30", box.Text);
        Assert.Equal(new Rect(0, 0, 90, 90), box.Rect);
        Assert.Equal(720 / 18, box.FontSize);
        Assert.True(box.Bold);
        Assert.Equal(TextAnchor.MiddleLeft, box.Alignment);

        rig.Cheat.Disable();
        // A frame must run after Disable, so that the commands examined come from a frame with the
        // overlay off.
        rig.Host.Step();
        Assert.DoesNotContain(rig.Host.Engine.GuiBuffer.Commands, c => c.Kind == GuiCommandKind.Box);
    }
}
