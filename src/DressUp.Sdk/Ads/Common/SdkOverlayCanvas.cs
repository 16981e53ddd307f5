/*
 * Keeps UI objects in step with the overlay's model by comparing the two on every frame.
 * SdkOverlay.Tick calls Sync, which copies the model's lists and hands each banner, showing and
 * dialog to its own Sync method; that method builds a missing view, updates one that differs or
 * destroys one no longer wanted. The built view is stored in the model object's View property, and
 * SdkOverlay forgets a finished item only once that property is null, so every removal here must
 * clear it. Button presses change only the model or call out, and the drawing follows at a later
 * Sync. It all runs on the main thread.
 */
using System.Globalization;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Consent;

namespace DressUp.Sdk.Ads.Common;

/// <summary>
/// Draws the overlay's model as UI objects on a canvas of its own, in screen pixels, above the game and
/// kept across scenes: banner strips, the full-screen ad with its close, skip and countdown, the consent
/// form and message boxes. Views are made when something appears and removed when it is gone; texts are
/// written only when they change.
/// </summary>
internal sealed class SdkOverlayCanvas
{
    private static readonly Color StripBack = Color.FromHex("#2B2B35");
    /// <summary>
    /// Also the colour of the texts and button labels on the full-screen ad, so a change here shows
    /// there too.
    /// </summary>
    private static readonly Color StripText = Color.FromHex("#F5F5F5");
    private static readonly Color AdBack = Color.FromHex("#15151C");
    private static readonly Color AdAccent = Color.FromHex("#FFB300");
    private static readonly Color ButtonBack = Color.FromHex("#3D3D4A");
    private static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Doubles as the label colour on Primary buttons; the two must keep enough contrast.
    /// </summary>
    private static readonly Color DialogBack = Color.FromHex("#FFFFFF");
    private static readonly Color DialogText = Color.FromHex("#202124");
    private static readonly Color Primary = Color.FromHex("#1A73E8");
    private static readonly Color Secondary = Color.FromHex("#E8EAED");

    private readonly SdkOverlay _overlay;
    /// <summary>
    /// These four lists are scratch space: filled at the start of Sync, emptied at its end, and
    /// kept as fields so that no new lists are made each frame.
    /// </summary>
    private readonly List<BannerPresence> _banners = [];
    private readonly List<FullScreenShowing> _showings = [];
    private readonly List<ConsentDialog> _consentDialogs = [];
    private readonly List<InfoDialog> _infoDialogs = [];
    /// <summary>
    /// Can be non-null yet already destroyed, so go through Root or RootObject, which test IsAlive,
    /// rather than using it directly.
    /// </summary>
    private Canvas? _canvas;
    /// <summary>
    /// Loaded with the first consent form and reused for every later one, including a form laid out
    /// again after a resize.
    /// </summary>
    private ConsentFormTexts? _consentTexts;
    /// <summary>
    /// No window is -1 wide, so the first Sync always records the real size; there are no views to
    /// drop at that point.
    /// </summary>
    private int _builtWidth = -1, _builtHeight = -1;

    public SdkOverlayCanvas(SdkOverlay overlay) => _overlay = overlay;

    /// <summary>Brings the UI in line with the model. Main thread, once per frame.</summary>
    public void Sync()
    {
        // The copy is taken under the overlay's lock because banners may be registered from any
        // thread; the loops below then run without holding it.
        _overlay.Snapshot(_banners, _showings, _consentDialogs, _infoDialogs);
        try
        {
            if (Screen.Width != _builtWidth || Screen.Height != _builtHeight)
            {
                // Must come after the snapshot, since it walks the copied lists, and before the
                // loops, which rebuild the dropped views within the same frame.
                DropSizedViews();
            }

            for (int i = 0; i < _banners.Count; i++)
            {
                SyncBanner(_banners[i]);
            }

            for (int i = 0; i < _showings.Count; i++)
            {
                SyncShowing(_showings[i]);
            }

            for (int i = 0; i < _consentDialogs.Count; i++)
            {
                SyncConsent(_consentDialogs[i]);
            }

            for (int i = 0; i < _infoDialogs.Count; i++)
            {
                SyncInfo(_infoDialogs[i]);
            }
        }
        finally
        {
            // Snapshot appends, so lists left filled would hold each item twice on the next frame.
            // Clearing in finally keeps that true when a Sync method throws.
            _banners.Clear();
            _showings.Clear();
            _consentDialogs.Clear();
            _infoDialogs.Clear();
        }
    }

    /// <summary>The overlay canvas's object, or null before anything was drawn.</summary>
    public SceneObject? RootObject => _canvas is not null && SceneObject.IsAlive(_canvas) ? _canvas.SceneObject : null;

    /// <summary>
    /// Pixels per layout unit, with the shorter window side counted as 720 units. A 1080 × 1920
    /// window gives 1.5; a 320 × 240 one would give 0.33 and is held at 0.5 so that texts stay
    /// readable.
    /// </summary>
    private float Ui => Math.Max(0.5f, Math.Min(Screen.Width, Screen.Height) / 720f);

    /// <summary>
    /// Views are sized in screen pixels when made; after the window changed size they are made again from the model
    /// (which holds their whole state), so they look as they would had they opened at the new size.
    /// </summary>
    private void DropSizedViews()
    {
        // Recorded first, so the work is done once per size change. Banners are left out: their
        // size comes from the model in pixels, and SyncBanner places them again when it changes.
        _builtWidth = Screen.Width;
        _builtHeight = Screen.Height;
        for (int i = 0; i < _showings.Count; i++)
        {
            if (_showings[i].View is FullScreenView v)
            {
                if (SceneObject.IsAlive(v.Root))
                {
                    SceneObject.Destroy(v.Root);
                }

                // Cleared even when the root was already dead, so that SyncShowing sees no view
                // and builds one at the new size.
                _showings[i].View = null;
            }
        }
        for (int i = 0; i < _consentDialogs.Count; i++)
        {
            if (_consentDialogs[i].View is ConsentView v)
            {
                if (SceneObject.IsAlive(v.Root))
                {
                    SceneObject.Destroy(v.Root);
                }

                // The open page and the switch live in the dialog, not in the view, so the
                // player's progress survives the rebuild.
                _consentDialogs[i].View = null;
            }
        }
        for (int i = 0; i < _infoDialogs.Count; i++)
        {
            if (_infoDialogs[i].View is InfoView v)
            {
                if (SceneObject.IsAlive(v.Root))
                {
                    SceneObject.Destroy(v.Root);
                }

                _infoDialogs[i].View = null;
            }
        }
    }

    private SceneObject Root()
    {
        // A canvas that was destroyed from outside counts as none: the next view to be built gets
        // a fresh one.
        if (_canvas is not null && SceneObject.IsAlive(_canvas))
        {
            return _canvas.SceneObject;
        }

        // How far above the game the overlay draws depends on this setting alone; a game canvas
        // with a higher order would cover it.
        _canvas = UiFactory.CreateCanvas("SDK overlay", sortingOrder: _overlay.Runtime.Settings.OverlaySortingOrder);
        SceneObject.DontDestroyOnLoad(_canvas.SceneObject);
        return _canvas.SceneObject;
    }

    // An event system lives in the scene and goes with it; a form or an ad needs one to be pressed.
    private static void EnsureInput() => UiFactory.EnsureEventSystem();

    /// <summary>
    /// Creates, shows, hides, moves or destroys one strip according to the banner's flags, and
    /// tells the network only when the strip's presence on screen changes.
    /// </summary>
    private void SyncBanner(BannerPresence banner)
    {
        var view = banner.View as BannerView;
        bool wanted = banner.Visible && !banner.Destroyed;
        if (view is not null && !SceneObject.IsAlive(view.Root))
        {
            // Clears both references: a wanted banner then gets a new strip below, and a destroyed
            // one can be dropped by the overlay.
            banner.View = view = null;
        }

        // The inspector counts a showing when the strip is drawn, not when it is asked for: a banner shown and
        // hidden again before a frame (a loaded view the game does not want yet) was never on screen.
        if (!wanted)
        {
            // Read before the strip is destroyed or hidden, because afterwards the old state is
            // lost and the network would not hear that the banner left.
            bool wasOnScreen = view is not null && view.Root.ActiveSelf;
            if (view is not null && banner.Destroyed)
            {
                SceneObject.Destroy(view.Root);
                // With no view left, the overlay's next Tick removes the destroyed banner from its
                // list.
                banner.View = null;
            }
            else
            {
                // A banner that is only hidden keeps its strip, so showing it again needs no
                // rebuild.
                view?.Root.SetActive(false);
            }

            if (wasOnScreen)
            {
                banner.Network?.NoteBannerVisible(false);
            }
            return;
        }

        // Taken before the strip is made or activated. It is true for a new or hidden strip and
        // false for one already up, so a banner that stays on screen for 100 frames is reported
        // once.
        bool comesOn = view is null || !view.Root.ActiveSelf;
        if (view is null)
        {
            view = CreateBannerView(banner);
        }

        if (!view.Root.ActiveSelf)
        {
            view.Root.SetActive(true);
        }

        if (comesOn)
        {
            banner.Network?.NoteBannerVisible(true);
        }

        // A new view holds the size (-1, -1), which differs from any real size, so its first pass
        // always places it.
        if (view.Size != banner.SizeInPixels || view.Anchor != banner.Anchor)
        {
            view.Size = banner.SizeInPixels;
            view.Anchor = banner.Anchor;
            (var anchor, var pivot) = AnchorOf(banner.Anchor);
            UiFactory.Place(view.Root, anchor, pivot, Vector2.Zero, banner.SizeInPixels);
            // The text takes 38% of the strip's height but at least 12: a strip 90 pixels high
            // gets 34, and one of 20 pixels would get 7 and is raised to 12.
            view.Label.FontSize = Math.Max(12, (int)(banner.SizeInPixels.Y * 0.38f));
        }
    }

    // Kept apart from SyncBanner: its click closure would otherwise be allocated on every frame's sync.
    private BannerView CreateBannerView(BannerPresence banner)
    {
        EnsureInput();
        // The one-pixel size is a placeholder that SyncBanner replaces in the same pass. No label
        // is passed, as the strip gets its own text below. A click opens the advertiser's page
        // first and then runs the banner's handler, if there is one.
        var strip = UiFactory.CreateButton(Root(), banner.NetworkName + " banner", null, Vector2.One, color: StripBack, onClick: () =>
        {
            _overlay.ClickThrough(banner.NetworkName);
            banner.Clicked?.Invoke();
        });
        var label = UiFactory.CreateText(strip.SceneObject, "Label", banner.Label, 24, TextAnchor.MiddleCenter, StripText);
        UiFactory.Stretch(label.SceneObject);
        var view = new BannerView(strip.SceneObject, label);
        banner.View = view;
        return view;
    }

    private void SyncShowing(FullScreenShowing showing)
    {
        var view = showing.View as FullScreenView;
        if (!showing.IsOnScreen)
        {
            if (view is not null)
            {
                if (SceneObject.IsAlive(view.Root))
                {
                    SceneObject.Destroy(view.Root);
                }

                // The overlay clears finished showings before it calls Sync, so this one leaves
                // its list on the next frame's Tick.
                showing.View = null;
            }
            return;
        }

        // Also covers a view whose canvas was destroyed while the ad was up; the showing itself
        // carries on unharmed.
        if (view is null || !SceneObject.IsAlive(view.Root))
        {
            EnsureInput();
            view = BuildFullScreen(showing);
            showing.View = view;
        }

        // The showing decides when closing is allowed; the button only mirrors it, and is touched
        // only when the two differ.
        bool canClose = showing.CanClose;
        if (view.Close.SceneObject.ActiveSelf != canClose)
        {
            view.Close.SceneObject.SetActive(canClose);
        }

        bool canSkip = showing.CanSkip;
        // Skip exists only for rewarded formats, and so does the countdown below.
        if (view.Skip is not null && view.Skip.SceneObject.ActiveSelf != canSkip)
        {
            view.Skip.SceneObject.SetActive(canSkip);
        }

        // SecondsShown starts at -1, so the first pass writes the text. After that it is formatted
        // only when the number changes: 5 gives "Reward in 5 s", 0 gives "Reward earned!".
        if (view.Countdown is not null && view.SecondsShown != showing.SecondsLeft)
        {
            view.SecondsShown = showing.SecondsLeft;
            view.Countdown.Value = showing.SecondsLeft > 0
                ? string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", showing.SecondsLeft)
                : "Reward earned!";
        }
    }

    private FullScreenView BuildFullScreen(FullScreenShowing showing)
    {
        // Fixed for the life of this view, which is why a resize has to throw the view away.
        float u = Ui;
        var back = UiFactory.CreateImage(Root(), showing.NetworkName + " " + showing.Format, null, AdBack);
        var root = back.SceneObject;
        UiFactory.Stretch(root);
        // The ad's body leads to the advertiser; its close and skip buttons sit in front and take their own taps.
        var body = root.AddComponent<Button>();
        // The button has no picture of its own, so it takes the background image as its target
        // graphic.
        body.TargetGraphic = back;
        string network = showing.NetworkName;
        body.OnClick.AddListener(() => _overlay.ClickThrough(network));

        string kind = showing.Format switch
        {
            SdkAdFormat.Rewarded => "Rewarded video",
            SdkAdFormat.RewardedInterstitial => "Rewarded interstitial",
            SdkAdFormat.AppOpen => "App open",
            _ => "Interstitial",
        };
        // 660 units fit within the 720 that the shorter window side stands for, so the text has
        // room in portrait and landscape alike.
        var title = UiFactory.CreateText(root, "Title", showing.NetworkName, (int)(64 * u), TextAnchor.MiddleCenter, AdAccent, new Vector2(660 * u, 100 * u));
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660 * u, 100 * u));
        var testAd = UiFactory.CreateText(root, "TestAd", "Test Ad · " + kind, (int)(36 * u), TextAnchor.MiddleCenter, StripText, new Vector2(660 * u, 60 * u));
        UiFactory.Place(testAd.SceneObject, new Vector2(0.5f, 0.52f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(660 * u, 60 * u));

        Text? countdown = null;
        Button? skip = null;
        // Other formats leave countdown and skip null, and SyncShowing tests for that.
        if (showing.IsRewardedFormat)
        {
            countdown = UiFactory.CreateText(root, "Countdown", "", (int)(34 * u), TextAnchor.MiddleCenter, StripText, new Vector2(500 * u, 60 * u));
            UiFactory.Place(countdown.SceneObject, new Vector2(0.5f, 0.42f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500 * u, 60 * u));
            skip = UiFactory.CreateButton(root, "Skip", "Skip", new Vector2(180 * u, 70 * u), color: ButtonBack, onClick: showing.PressSkip, fontSize: (int)(28 * u));
            SetLabelColor(skip, StripText);
            UiFactory.Place(skip.SceneObject, new Vector2(0.5f, 0.08f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180 * u, 70 * u));
        }

        bool appOpen = showing.Format == SdkAdFormat.AppOpen;
        // An app-open ad gets a wide, worded button at the bottom centre. The others get a square
        // X, 24 units in from the top right corner: at 1.5 pixels per unit it is 120 pixels wide
        // with a 36 pixel margin.
        var closeSize = appOpen ? new Vector2(340 * u, 80 * u) : new Vector2(80 * u, 80 * u);
        var close = UiFactory.CreateButton(root, "Close", appOpen ? "Continue to app" : "X", closeSize, color: ButtonBack, onClick: showing.PressClose, fontSize: (int)(34 * u));
        SetLabelColor(close, StripText);
        if (appOpen)
        {
            UiFactory.Place(close.SceneObject, new Vector2(0.5f, 0.08f), new Vector2(0.5f, 0f), Vector2.Zero, closeSize);
        }
        else
        {
            UiFactory.Place(close.SceneObject, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24 * u, -24 * u), closeSize);
        }

        // Both buttons start hidden. SyncShowing turns them on in the same pass if the showing
        // already allows it, so neither can be pressed too early.
        close.SceneObject.SetActive(false);
        skip?.SceneObject.SetActive(false);
        return new FullScreenView(root, close, skip, countdown);
    }

    // A finished dialog's view is destroyed once and let go: the overlay drops a dialog only when it has no view.
    private static bool ReleaseWhenDone(IOverlayDialog dialog)
    {
        if (!dialog.IsDone)
        {
            return false;
        }

        if (dialog.View is DialogView view)
        {
            if (SceneObject.IsAlive(view.Root))
            {
                SceneObject.Destroy(view.Root);
            }

            // Lets the overlay drop the dialog on its next Tick.
            dialog.View = null;
        }
        // True for every finished dialog, even one answered before it was ever drawn; the callers
        // then stop, so no view is built for it.
        return true;
    }

    private void SyncConsent(ConsentDialog dialog)
    {
        if (ReleaseWhenDone(dialog))
        {
            return;
        }

        var view = dialog.View as ConsentView;

        // Laid out in pixels for one window size: a resized window gets the form laid out again, on the same page.
        if (view is not null && SceneObject.IsAlive(view.Root) && view.ScreenSize != (Screen.Width, Screen.Height))
        {
            SceneObject.Destroy(view.Root);
            // Only the local is cleared, which is enough to enter the build below; that build
            // overwrites dialog.View.
            view = null;
        }

        if (view is null || !SceneObject.IsAlive(view.Root))
        {
            EnsureInput();
            view = BuildConsent(dialog);
            dialog.View = view;
        }

        // The first page must be active exactly when ManagePage is false, so equal values mean it
        // is wrong. After "Manage options" is pressed both are true, and the page is hidden.
        if (view.FirstPage.ActiveSelf == dialog.ManagePage)
        {
            view.FirstPage.SetActive(!dialog.ManagePage);
        }

        if (view.ManagePage.ActiveSelf != dialog.ManagePage)
        {
            view.ManagePage.SetActive(dialog.ManagePage);
        }

        // SwitchShown starts as null, which equals neither true nor false, so a new form always
        // gets its switch text here.
        if (view.SwitchShown != dialog.PersonalizedSwitch)
        {
            view.SwitchShown = dialog.PersonalizedSwitch;
            view.SwitchLabel.Value = view.Texts[dialog.PersonalizedSwitch ? ConsentFormTexts.PersonalisedOn : ConsentFormTexts.PersonalisedOff];
        }
    }

    /// <summary>Where the first page's "Manage options" button sits (fraction of the panel's height, from the bottom).</summary>
    internal const float ManageY = 0.08f;

    private ConsentView BuildConsent(ConsentDialog dialog)
    {
        // The panel is 640 × 760 units; on a wide, low window (4:3 landscape) it must shrink to stay whole.
        float u = Math.Min(Ui, Math.Min(Screen.Height * 0.95f / 760f, Screen.Width * 0.95f / 640f));
        var texts = _consentTexts ??= ConsentFormTexts.For(_overlay.Runtime.Engine);
        bool rtl = texts.RightToLeft;
        var bodyAlign = rtl ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        var dim = UiFactory.CreateImage(Root(), "Consent form", null, Dim);
        var root = dim.SceneObject;
        UiFactory.Stretch(root);
        // In a 1024 × 768 window the height limits the scale to 768 × 0.95 / 760 = 0.96, below the
        // usual 1.07, and the panel becomes about 614 × 730 pixels.
        var panelSize = new Vector2(640 * u, 760 * u);
        var panel = UiFactory.CreateImage(root, "Panel", null, DialogBack, panelSize);
        UiFactory.Place(panel.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);

        // Room for two lines: some languages need them for the title.
        var title = UiFactory.CreateText(panel.SceneObject, "Title", texts[ConsentFormTexts.Title], (int)(36 * u), TextAnchor.MiddleCenter, DialogText, new Vector2(580 * u, 92 * u));
        title.Bold = true;
        title.Wrap = true;
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -22 * u), new Vector2(580 * u, 92 * u));

        // First page: consent and refusal side by side, alike in size, colour and type, so neither is the easy way
        // through; the manage page is a quieter third button below them.
        var first = SceneObject.CreateUi("FirstPage", panel.SceneObject);
        UiFactory.Stretch(first);
        string product = _overlay.Runtime.Engine.Platform.Application.ProductName;
        // A plain replacement rather than string.Format, so other braces in a translated text
        // cannot throw.
        var body = UiFactory.CreateText(first, "Body", texts[ConsentFormTexts.Body].Replace("{0}", product, StringComparison.Ordinal),
            (int)(26 * u), bodyAlign, DialogText, new Vector2(560 * u, 240 * u));
        body.Wrap = true;
        UiFactory.Place(body.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -126 * u), new Vector2(560 * u, 240 * u));
        // Reading order puts consent first: on the left, or on the right in a right-to-left language.
        float consentX = rtl ? 0.75f : 0.25f;
        // The centres at 25% and 75% of 640 units are 160 and 480. At 270 wide the buttons span 25
        // to 295 and 345 to 615, leaving 50 units between them.
        AddDialogButton(first, "Consent", texts[ConsentFormTexts.Consent], Primary, DialogBack, 0.26f, u, () => dialog.Choose(ConsentChoice.Consent, true), consentX, 270);
        AddDialogButton(first, "DoNotConsent", texts[ConsentFormTexts.DoNotConsent], Primary, DialogBack, 0.26f, u, () => dialog.Choose(ConsentChoice.DoNotConsent, false), 1f - consentX, 270);
        AddDialogButton(first, "Manage", texts[ConsentFormTexts.Manage], Secondary, DialogText, ManageY, u, () => dialog.ManagePage = true);

        // Manage page: the switch (off until the player turns it on) and the confirmation, both well above where
        // "Manage options" was, so a double tap on it only opens this page.
        var manage = SceneObject.CreateUi("ManagePage", panel.SceneObject);
        UiFactory.Stretch(manage);
        var explain = UiFactory.CreateText(manage, "Explain", texts[ConsentFormTexts.Explain],
            (int)(26 * u), bodyAlign, DialogText, new Vector2(560 * u, 170 * u));
        explain.Wrap = true;
        UiFactory.Place(explain.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -120 * u), new Vector2(560 * u, 170 * u));
        // A press flips only the model's value; the empty label is filled, and later rewritten, by
        // SyncConsent.
        var toggle = AddDialogButton(manage, "Personalised", "", Secondary, DialogText, 0.48f, u, () => dialog.PersonalizedSwitch = !dialog.PersonalizedSwitch);
        // Relies on CreateButton making a child named "Label" even for an empty text; without it
        // this line fails while the form is being built.
        var switchLabel = toggle.SceneObject.Find("Label")!.GetComponent<Text>()!;
        // The switch is read when the button is pressed, not when the form is built. The button
        // starts 228 units above the panel's bottom, while "Manage options" ends at about 145.
        AddDialogButton(manage, "Confirm", texts[ConsentFormTexts.Confirm], Primary, DialogBack, 0.30f, u, () => dialog.Choose(ConsentChoice.Managed, dialog.PersonalizedSwitch));
        // SyncConsent activates it right after the build when the dialog is already on the manage
        // page, as after a resize.
        manage.SetActive(false);
        return new ConsentView(root, first, manage, switchLabel, texts) { ScreenSize = (Screen.Width, Screen.Height) };
    }

    /// <summary>
    /// Both x and y are fractions of the parent's size, and y is the button's bottom edge. A button
    /// is 84 units high, about 0.11 of the consent panel's 760, so stacked buttons there need y
    /// values further apart than that.
    /// </summary>
    private static Button AddDialogButton(SceneObject parent, string name, string label, Color back, Color text, float y, float u, Action onClick, float x = 0.5f, float width = 540)
    {
        var size = new Vector2(width * u, 84 * u);
        var button = UiFactory.CreateButton(parent, name, label, size, color: back, onClick: onClick, fontSize: (int)(30 * u));
        SetLabelColor(button, text);
        UiFactory.Place(button.SceneObject, new Vector2(x, y), new Vector2(0.5f, 0f), Vector2.Zero, size);
        return button;
    }

    private void SyncInfo(InfoDialog dialog)
    {
        if (ReleaseWhenDone(dialog))
        {
            return;
        }

        var view = dialog.View as InfoView;

        // Title and text cannot change after the dialog is made, so a living view needs no update.
        if (view is not null && SceneObject.IsAlive(view.Root))
        {
            return;
        }

        EnsureInput();
        float u = Ui;
        var dim = UiFactory.CreateImage(Root(), dialog.Title, null, Dim);
        UiFactory.Stretch(dim.SceneObject);
        var size = new Vector2(600 * u, 420 * u);
        var panel = UiFactory.CreateImage(dim.SceneObject, "Panel", null, DialogBack, size);
        UiFactory.Place(panel.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = UiFactory.CreateText(panel.SceneObject, "Title", dialog.Title, (int)(36 * u), TextAnchor.MiddleCenter, DialogText, new Vector2(560 * u, 60 * u));
        UiFactory.Place(title.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20 * u), new Vector2(560 * u, 60 * u));
        var text = UiFactory.CreateText(panel.SceneObject, "Text", dialog.Text, (int)(24 * u), TextAnchor.UpperLeft, DialogText, new Vector2(540 * u, 200 * u));
        text.Wrap = true;
        UiFactory.Place(text.SceneObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -100 * u), new Vector2(540 * u, 200 * u));
        // Close marks the dialog done and runs its callback within the click; the view itself goes
        // at the next Sync.
        AddDialogButton(panel.SceneObject, "Close", "Close", Primary, DialogBack, 0.06f, u, dialog.Close);
        dialog.View = new InfoView(dim.SceneObject);
    }

    private static void SetLabelColor(Button button, Color color)
    {
        // A button without a "Label" child, or without a Text on it, is left as it is.
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.Color = color;
        }
    }

    /// <summary>
    /// Anchor and pivot are always equal, so with no offset the strip touches its edge or corner
    /// and lies inside the screen: TopRight pins the strip's own top right corner to the screen's.
    /// Any value not listed goes to the bottom centre.
    /// </summary>
    private static (Vector2 Anchor, Vector2 Pivot) AnchorOf(BannerAnchor anchor) => anchor switch
    {
        BannerAnchor.TopLeft => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
        BannerAnchor.Top => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
        BannerAnchor.TopRight => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
        BannerAnchor.BottomLeft => (new Vector2(0f, 0f), new Vector2(0f, 0f)),
        BannerAnchor.BottomRight => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
        BannerAnchor.Center => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
        _ => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
    };

    private sealed class BannerView(SceneObject root, Text label)
    {
        public SceneObject Root { get; } = root;

        public Text Label { get; } = label;

        /// <summary>
        /// The size last applied, compared with the banner's on every frame.
        /// </summary>
        public Vector2 Size { get; set; } = new(-1, -1);

        public BannerAnchor Anchor { get; set; }
    }

    private sealed class FullScreenView(SceneObject root, Button close, Button? skip, Text? countdown)
    {
        public SceneObject Root { get; } = root;

        public Button Close { get; } = close;

        public Button? Skip { get; } = skip;

        public Text? Countdown { get; } = countdown;

        /// <summary>
        /// The number last written to the countdown, not the time left.
        /// </summary>
        public int SecondsShown { get; set; } = -1;
    }

    /// <summary>
    /// Gives ReleaseWhenDone one type to test for, so any new dialog view must derive from it to be
    /// destroyed when its dialog is done.
    /// </summary>
    private abstract class DialogView(SceneObject root)
    {
        public SceneObject Root { get; } = root;
    }

    private sealed class ConsentView(SceneObject root, SceneObject firstPage, SceneObject managePage, Text switchLabel, ConsentFormTexts texts)
        : DialogView(root)
    {
        public ConsentFormTexts Texts { get; } = texts;

        /// <summary>
        /// The window size the form was laid out for; SyncConsent rebuilds the form when it no
        /// longer matches.
        /// </summary>
        public (int Width, int Height) ScreenSize { get; init; }

        public SceneObject FirstPage { get; } = firstPage;

        public SceneObject ManagePage { get; } = managePage;

        public Text SwitchLabel { get; } = switchLabel;

        public bool? SwitchShown { get; set; }
    }

    private sealed class InfoView(SceneObject root) : DialogView(root);
}
