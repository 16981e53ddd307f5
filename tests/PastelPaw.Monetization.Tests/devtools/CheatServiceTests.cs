/*
 * Checks the life of the cheat overlay: when it starts on, what it stores, how it builds its tool
 * buttons and panels, and where it sits on screen. A CheatRig starts the service with a chosen
 * device trust, build kind and set of stored preferences, and handing one rig's preferences to the
 * next plays a restart. Panels are opened through the tool bar buttons or the rig's helper, with
 * host steps between an action and its check. The screen tests cast rays over a grid of points and
 * use IsBelow to tell whether a hit belongs to the overlay.
 */
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.DevTools;
using PastelPaw.Monetization.Tests.Shell;

namespace PastelPaw.Monetization.Tests.DevTools;

public class CheatServiceTests
{
    /// <summary>
    /// Preferences as an earlier run would have left them, with 1 for overlay on and 0 for off.
    /// </summary>
    private static Dictionary<string, object> Flag(int value) => new() { [CheatService.CHEAT_SERVICE_PREFS_KEY] = value };

    [Fact]
    public void TheInstallerBindsTheServiceFromACopyOfItsTemplateAndCreatesItEagerly()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ContentFolder = ContentFolder.Path });
        // The settings go in before Compose, which builds the whole game on this host.
        host.Settings.Set(PastelPaw.Monetization.Shell.AppSettings.PackageId, "com.pastelpaw.dressupdolls");
        host.Settings.Set(PastelPaw.Monetization.Shell.AppSettings.ContentServer, "https://content.pastelpaw.invalid");

        using var container = PastelPaw.Monetization.Shell.GameComposition.Compose(host.Engine);

        // Made while the container was built, before anything asked for it.
        var made = SceneObject.FindObjectOfType<CheatService>();
        Assert.NotNull(made);
        Assert.Same(made, container.Resolve<CheatService>());
        var template = host.Resources.LoadTemplate(CheatServiceTemplate.RESOURCE_PATH);
        Assert.NotNull(template);
        // The service must live on a copy, so that changes made while running do not reach the
        // loaded template. The copy is a root of the persistent scene.
        Assert.NotSame(template, made!.SceneObject);
        Assert.Contains(made.SceneObject, host.Engine.Scenes.PersistentScene.Roots);
    }

    /// <summary>
    /// A development build wins over both trust and the stored flag: even a stored 0 gives a
    /// visible overlay, and the flag is rewritten to 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void DevelopmentBuildShowsTheOverlayAtEveryStart(bool trusted, int stored)
    {
        using var rig = new CheatRig(trusted: trusted, dev: true, storedPreferences: Flag(stored));

        Assert.True(rig.Cheat.IsEnabled);
        Assert.True(rig.Cheat._canvas!.ActiveSelf);
        Assert.Equal(1, rig.StoredFlag);
    }

    [Fact]
    public void TrustedDeviceKeepsTheOverlayAcrossRestartsBothWays()
    {
        // Three runs in a row, each fed with the preferences of the one before. Both the
        // switched-on and the switched-off state have to survive, so neither can pass just by
        // being the default.
        Dictionary<string, object> stored;
        using (var first = new CheatRig(trusted: true))
        {
            Assert.False(first.Cheat.IsEnabled);
            first.Cheat.Enable();
            stored = first.StoredPreferences();
        }

        Dictionary<string, object> afterDisable;
        using (var second = new CheatRig(trusted: true, storedPreferences: stored))
        {
            Assert.True(second.Cheat.IsEnabled);
            second.Cheat.Disable();
            afterDisable = second.StoredPreferences();
        }

        using var third = new CheatRig(trusted: true, storedPreferences: afterDisable);
        Assert.False(third.Cheat.IsEnabled);
        Assert.False(third.Cheat._canvas!.ActiveSelf);
    }

    [Fact]
    public void UntrustedDeviceStartsOffWhateverWasStored()
    {
        using var rig = new CheatRig(trusted: false, storedPreferences: Flag(1));

        Assert.False(rig.Cheat.IsEnabled);
        // The stored 1 is not merely ignored but overwritten with 0 at the start.
        Assert.Equal(0, rig.StoredFlag);
    }

    [Fact]
    public void AnUnreadableIdentifierIsLoggedAndCountsAsUntrusted()
    {
        // The identifier is made unreadable before the service starts. The device is otherwise
        // trusted and the stored flag is on, so the overlay stays off only because of the failed
        // read.
        using var rig = new CheatRig(trusted: true, storedPreferences: Flag(1), before: h => h.Device.IdentifierUnreadable = true);

        Assert.Contains(CheatService.DEVICE_NOT_RECOGNIZED, rig.Host.Log.Infos);
        Assert.False(rig.Cheat.IsEnabled);
        Assert.Equal(0, rig.StoredFlag);
    }

    [Fact]
    public void ToggleSwitchesTheCanvasAndTheStoredFlag()
    {
        using var rig = new CheatRig(trusted: true);

        rig.Cheat.Toggle();
        Assert.True(rig.Cheat.IsEnabled);
        Assert.True(rig.Cheat._canvas!.ActiveSelf);
        Assert.Equal(1, rig.StoredFlag);
        rig.Cheat.Toggle();
        Assert.False(rig.Cheat._canvas.ActiveSelf);
        Assert.Equal(0, rig.StoredFlag);
    }

    [Fact]
    public void ToolButtonsFollowTheListsInOrderAndARepeatedIdGivesASecondButton()
    {
        using var rig = new CheatRig(dev: true, before: h =>
        {
            // The lists are registered out of order. A has -1 and comes first, then B and C, which
            // share 5. The list in the Sub folder must not be read: its 0 would put another "Ads"
            // between "Consent" and "General".
            h.Resources.RegisterAsset("CheatPanels/B", new CheatToolList(5, "General", "Ads"));
            h.Resources.RegisterAsset("CheatPanels/A", new CheatToolList(-1, "Consent"));
            h.Resources.RegisterAsset("CheatPanels/Sub/Ignored", new CheatToolList(0, "Ads"));
            h.Resources.RegisterAsset("CheatPanels/C", new CheatToolList(5, "Ads"));
        });

        Assert.Equal(["Consent", "General", "Ads", "Ads"], rig.Cheat.ToolButtons.Select(b => b.CheatPanelId));
        Assert.All(rig.Cheat.ToolButtons, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.All(rig.Cheat.ToolButtons, b => Assert.Equal(b.CheatPanelId, b._text!.Value));
        // This button is the pattern the others are copied from, so it stays hidden and is not
        // among ToolButtons.
        Assert.False(rig.Cheat._btnCheatToolReference!.SceneObject.ActiveSelf);
        Assert.False(rig.Cheat._toolBar!.ActiveSelf);
    }

    [Fact]
    public void APanelThatDoesNotExistGivesAButtonThatOpensNothingAndOneWarning()
    {
        using var rig = new CheatRig(dev: true, before: h => h.Resources.RegisterAsset("CheatPanels/Extra", new CheatToolList(9, "Missing")));

        // The warning is there before any tap, so the missing panel is noticed while the buttons
        // are made and not when one is used.
        Assert.Single(rig.Host.Log.Warnings, w => w.Contains("'Missing'", StringComparison.Ordinal));
        var button = rig.Tool("Missing");
        rig.Cheat.OpenToolBar();
        button.OnPointerClick(null!);
        rig.Host.Step();

        Assert.Null(rig.Cheat.OpenedCheatPanel);
        // The tap closes the tool bar even though there was no panel to open.
        Assert.False(rig.Cheat._toolBar!.ActiveSelf);
    }

    [Fact]
    public void WithoutToolListsTheToolBarIsEmpty()
    {
        using var rig = new CheatRig(dev: true, cheatTemplate: CheatServiceTemplate.Create());

        Assert.Empty(rig.Cheat.ToolButtons);
    }

    [Fact]
    public void OpeningASecondPanelDestroysTheFirstAndClosingOnlyHides()
    {
        using var rig = new CheatRig(dev: true);

        var ads = rig.OpenPanel<AdsCheatPanel>("Ads");
        Assert.Same(rig.Cheat._cheatPanelsParent, ads.SceneObject.Parent);
        // Close only deactivates the panel, so the object is still alive afterwards. It is
        // destroyed when the next panel opens, which keeps a single child under the parent.
        ads.Close();
        Assert.False(ads.SceneObject.ActiveSelf);
        Assert.True(SceneObject.IsAlive(ads));

        var general = rig.OpenPanel<GeneralCheatPanel>("General");
        Assert.False(SceneObject.IsAlive(ads.SceneObject));
        Assert.True(general.SceneObject.ActiveInHierarchy);
        Assert.Single(rig.Cheat._cheatPanelsParent!.Children);
    }

    [Fact]
    public void ThePanelButtonsOfTheToolBarOpenTheirPanelsThroughTheirClick()
    {
        using var rig = new CheatRig(dev: true);
        rig.Host.Step();
        rig.Cheat.OpenToolBar();

        // Goes through the button's own click handler, and the step that follows lets the panel
        // open before it is checked.
        rig.Tool("Consent").OnPointerClick(null!);
        rig.Host.Step();

        Assert.IsType<ConsentCheatPanel>(rig.Cheat.OpenedCheatPanel);
        Assert.False(rig.Cheat._toolBar!.ActiveSelf);
    }

    [Fact]
    public void TheOverlayDrawsAboveTheSdkOverlayAndTakesNoTapsWhileHidden()
    {
        using var rig = new CheatRig(trusted: false);
        rig.Host.Step();
        var canvas = rig.Cheat._canvas!.GetComponent<Canvas>()!;
        Assert.True(canvas.SortingOrder > rig.Sdk.Settings.OverlaySortingOrder);

        var events = UiFactory.EnsureEventSystem();
        var hits = new List<Graphic>();
        // Samples the 720 x 1280 screen every 60 by 80 px. While the overlay is hidden, no ray may
        // hit anything under the service's object.
        for (int x = 0; x < 720; x += 60)
        {
            for (int y = 0; y < 1280; y += 80)
            {
                events.RaycastAll(new System.Numerics.Vector2(x, y), hits);
                Assert.DoesNotContain(hits, g => IsBelow(g.SceneObject, rig.Cheat.SceneObject));
            }
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void WhileOnOnlyTheTabAtTheTopTakesTapsAndATapThereOpensTheToolBar(int width, int height)
    {
        using var rig = new CheatRig(dev: true, width: width, height: height);
        rig.Host.StepFrames(3);
        var events = UiFactory.EnsureEventSystem();
        var canvas = rig.Cheat._canvas!.GetComponent<Canvas>()!;
        // The tab's size is given in canvas units, so it is multiplied by the scale factor to
        // compare it with screen pixels.
        float scale = canvas.ScaleFactor;
        float halfTab = CheatServiceTemplate.OPEN_TAB_WIDTH * scale / 2f;
        float tabHeight = CheatServiceTemplate.OPEN_TAB_HEIGHT * scale;
        var hits = new List<Graphic>();
        for (int x = 5; x < width; x += 30)
        {
            for (int y = 5; y < height; y += 30)
            {
                events.RaycastAll(new System.Numerics.Vector2(x, y), hits);
                bool overlay = hits.Any(g => IsBelow(g.SceneObject, rig.Cheat.SceneObject));
                // The tab is centred on the width and touches the top edge, which is at y = height
                // because Y grows upwards.
                bool inTab = MathF.Abs(x - (width / 2f)) < halfTab && y > height - tabHeight;
                // Comparing the two values checks both directions: the overlay takes taps
                // everywhere in the tab and nowhere outside it.
                Assert.True(overlay == inTab, $"({x}, {y}): overlay hit {overlay}, in the tab {inTab}");
            }
        }

        // A real tap through the input system at the middle of the tab, so ray casting and event
        // delivery are covered as well as the handler.
        rig.Host.Input.Tap(new System.Numerics.Vector2(width / 2f, height - (tabHeight / 2f)));
        rig.Host.StepFrames(3);
        Assert.True(rig.Cheat._toolBar!.ActiveSelf);
    }

    [Fact]
    public void WhileHiddenOnlyTheGestureCatcherIsAwakeOfTheOverlay()
    {
        using var rig = new CheatRig(trusted: false);
        rig.Host.StepFrames(3);

        var awake = new List<string>();
        // Goes depth first and lists an object's components before those of its children. The
        // order of the expected names depends on this.
        void Walk(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                // Counts only behaviours that are enabled and active. Other kinds of component are
                // passed over.
                if (c is Behaviour { IsActiveAndEnabled: true } b)
                {
                    awake.Add(b.GetType().Name);
                }
            }

            foreach (var child in o.Children)
            {
                Walk(child);
            }
        }
        Walk(rig.Cheat.SceneObject);

        // The service itself has no per-frame work; the catcher is the one thing that must watch every frame.
        Assert.Equal(["CheatService", "GestureCodeCatcher"], awake);
    }

    [Fact]
    public void ALiveResizeMovesThePanelsClearOfTheCounterBelowItWhenTallBesideItWhenWide()
    {
        using var rig = new CheatRig(dev: true);
        var panel = rig.OpenPanel<AdsCheatPanel>("Ads");
        rig.Host.StepFrames(2);
        var area = (RectTransform)rig.Cheat._cheatPanelsParent!.Transform;
        // On a tall screen the area starts 720 / 8 + 8 = 98 below the top, with only the 8 margin
        // on the left. OffsetMax.Y is negative for an inset from the top, hence the sign change.
        Assert.Equal((720 / 8) + 8, -area.OffsetMax.Y);
        Assert.Equal(8, area.OffsetMin.X);

        rig.Host.Screen.SetSize(1280, 720);
        rig.Host.StepFrames(2);
        // On a wide screen the two insets swap: 1280 / 8 + 8 = 168 from the left and 8 from the
        // top.
        Assert.Equal((1280 / 8) + 8, area.OffsetMin.X);
        Assert.Equal(8, -area.OffsetMax.Y);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        var rect = ((RectTransform)panel.SceneObject.Transform).GetScreenRect();
        // 160 is 1280 / 8, the strip left for the counter. The open panel has to lie right of it
        // and inside the new screen without being opened again.
        Assert.True(rect.X >= 160 && rect.XMax <= 1280 && rect.Y >= 0 && rect.YMax <= 720, rect.ToString());
    }

    /// <summary>
    /// Walks up the parents and compares by reference. The root counts as below itself, and running
    /// out of parents gives false.
    /// </summary>
    private static bool IsBelow(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, root))
            {
                return true;
            }
        }
        return false;
    }
}
