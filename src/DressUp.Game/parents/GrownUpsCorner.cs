using PastelPaw.Monetization.Shell;
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Consent;
using DressUp.Game.Game;
using DressUp.Sdk.Localization;

namespace DressUp.Game.Parents;

/// <summary>
/// The grown-ups' corner: a small button on a screen, behind the parental gate, opening a panel with the consent
/// revoke button (shown only when the consent service asks for one), the music and sound switches, where pictures
/// are saved (with a button that opens the folder) and the version. The panel sits on a canvas of its own above the
/// game and the cross-promotion banner and below the SDK stand-ins' overlay, so a consent form reopened from here
/// comes up in front of it.
/// </summary>
public sealed class GrownUpsCorner : Behaviour
{
    public const string BUTTON_NAME = "BtnGrownUps";
    public const string ROOT_NAME = "GrownUpsCorner";
    public const string PRIVACY_NAME = "BtnPrivacy";
    public const string POLICY_NAME = "BtnPrivacyPolicy";
    public const string CONSENT_STATE_NAME = "ConsentState";
    public const string CONSENT_SYMBOL_NAME = "ConsentSymbol";
    public const string SYMBOL_PRIVATE = "Game/ui/consent_private.png";
    public const string SYMBOL_PERSONAL = "Game/ui/consent_personal.png";
    public const int SORTING_ORDER = 1000;

    /// <summary>
    /// The corner button's side in canvas units: smaller than the children's 96-unit buttons, still 9 mm on a dense
    /// phone, like every button of the game.
    /// </summary>
    public const float BUTTON_SIZE = 72;

    public const string TERM_TITLE = "CornerTitle";
    public const string TERM_MUSIC = "CornerMusic";
    public const string TERM_SOUND = "CornerSound";
    public const string TERM_ON = "CornerOn";
    public const string TERM_OFF = "CornerOff";
    public const string TERM_PRIVACY = "CornerPrivacy";
    public const string TERM_PICTURES = "CornerPictures";
    public const string TERM_OPEN_FOLDER = "CornerOpenFolder";
    public const string TERM_VERSION = "CornerVersion";
    public const string TERM_CLOSE = "CornerClose";
    public const string TERM_CONSENT = "CornerConsent";
    public const string TERM_CONSENT_PERSONAL = "CornerConsentPersonal";
    public const string TERM_CONSENT_PLAIN = "CornerConsentPlain";
    public const string TERM_CONSENT_UNANSWERED = "CornerConsentUnanswered";
    public const string TERM_POLICY = "CornerPrivacyPolicy";

    public static readonly Vector2 PanelSize = new(620, 700);

    public SceneObject? panel;
    public SceneObject? button;
    public Text? musicState;
    public Text? soundState;
    public Text? picturesPath;
    public Text? consentState;
    public Image? consentSymbol;
    private DressUp.Sdk.Consent.AdsPersonalization? _shownChoice;

    /// <summary>True while the panel is up.</summary>
    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>
    /// Builds the corner into the current scene: its button under <paramref name="buttonParent"/> at
    /// <paramref name="position"/> from the parent's top-left corner, and
    /// the hidden panel on its own canvas at the scene's root. Call while the scene is assembled, so the container
    /// injects the revoke button with the rest of the scene.
    /// </summary>
    public static GrownUpsCorner Build(SceneObject buttonParent, Vector2 position)
    {
        var texts = LocalizationManager.Current;
        bool rtl = texts.IsRightToLeft;

        var root = ParentsCard.CreateCanvas(ROOT_NAME, SORTING_ORDER);
        var corner = root.AddComponent<GrownUpsCorner>();
        corner.BuildPanel(root, texts, rtl);

        // Quiet and small: a pale square with three bars, the sign adults know as "settings". The screens are not
        // mirrored in right-to-left languages, so neither is the button: its corner is kept clear on every screen.
        var button = UiFactory.CreateButton(buttonParent, BUTTON_NAME, null, new Vector2(BUTTON_SIZE, BUTTON_SIZE), color: new Color(1f, 1f, 1f, 0.55f), onClick: corner.OnButtonPressed);
        corner.button = button.SceneObject;
        corner.PlaceButton(position);
        for (int i = 0; i < 3; i++)
        {
            var bar = UiFactory.CreateImage(button.SceneObject, "Bar" + i, null, new Color(0.35f, 0.24f, 0.45f, 0.8f), new Vector2(38, 6));
            UiFactory.Place(bar.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 12 - i * 12), new Vector2(38, 6));
            bar.RaycastTarget = false;
        }
        return corner;
    }

    /// <summary>
    /// Moves the button to <paramref name="position"/> from its parent's top-left corner (the button's own top-left),
    /// or from the top-right corner (the button's top-right) when <paramref name="fromRight"/>.
    /// </summary>
    public void PlaceButton(Vector2 position, bool fromRight = false)
    {
        if (button is not null)
        {
            var anchor = new Vector2(fromRight ? 1 : 0, 1);
            UiFactory.Place(button, anchor, anchor, position, new Vector2(BUTTON_SIZE, BUTTON_SIZE));
        }
    }

    /// <summary>
    /// The side, in canvas units, of the square the developer overlay's frame-rate counter takes in the screen's
    /// top-left corner (an eighth of the width): testers press the button too, so it is kept out of that square.
    /// </summary>
    public static float FrameRateCounterSide(ScreenShape shape) => shape.Canvas.X / 8;

    /// <summary>
    /// How far from its parent's left edge the button sits so it clears the frame-rate counter, for a parent whose
    /// top-left corner is <paramref name="parentLeft"/> right of and <paramref name="parentTop"/> below the screen's
    /// (canvas units): <paramref name="gap"/> when the parent already starts below or beside the counter.
    /// </summary>
    public static float ButtonLeftClearOfCounter(ScreenShape shape, float parentLeft, float parentTop, float gap)
    {
        float side = FrameRateCounterSide(shape);
        return parentTop + gap >= side ? gap : Math.Max(gap, side + gap - parentLeft);
    }

    /// <summary>The corner button: the gate first, then the panel.</summary>
    public void OnButtonPressed()
    {
        if (ParentalGate.Of(OwnEngine) is { } gate)
        {
            gate.Ask(Open, "the grown-ups' corner");
        }
        else
        {
            Open();
        }
    }

    public void Open()
    {
        if (panel is null || !SceneObject.IsAlive(panel))
        {
            return;
        }

        Refresh();
        panel.SetActive(true);
        Log.Info("GrownUpsCorner - opened");
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The music switch: the same choice as the screen's music button ("muz"), which it keeps in step.</summary>
    public void ToggleMusic()
    {
        if (SceneObject.FindObjectOfType<Music>() is { } button)
        {
            button.BtnSound();
        }
        else
        {
            Services.Preferences.SetInt(AudioS.MuzKey, IsMusicOn ? 0 : 1);
            Services.Preferences.Save();
        }
        Refresh();
    }

    /// <summary>The sound-effect switch ("sound"), effective at once.</summary>
    public void ToggleSound()
    {
        MyAudioSettings.IsSoundOn = !MyAudioSettings.IsSoundOn;
        Services.Preferences.Save();
        Refresh();
    }

    /// <summary>Shows the pictures folder in the file manager, making it first if no picture was saved yet.</summary>
    public void OpenPicturesFolder()
    {
        string folder = Services.Folders.PicturesPath;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("GrownUpsCorner - the pictures folder '" + folder + "' cannot be made: " + e.Message);
            return;
        }
        Services.Urls.OpenFolder(folder);
    }

    /// <summary>
    /// The privacy policy, from behind the gate the corner already passed: asking again would only teach a grown-up
    /// to answer without reading.
    /// </summary>
    public void OpenPrivacyPolicy()
    {
        var urls = ParentalGate.Of(OwnEngine)?.Inner ?? Services.Urls;
        urls.OpenUrl(WebLinks.PRIVACY_POLICY);
    }

    /// <summary>The term that says in words what the stored consent allows.</summary>
    public static string ConsentTerm(DressUp.Sdk.Consent.AdsPersonalization choice) => choice switch
    {
        DressUp.Sdk.Consent.AdsPersonalization.Personalized or DressUp.Sdk.Consent.AdsPersonalization.NotRequired => TERM_CONSENT_PERSONAL,
        DressUp.Sdk.Consent.AdsPersonalization.NotPersonalized => TERM_CONSENT_PLAIN,
        _ => TERM_CONSENT_UNANSWERED,
    };

    private static bool IsMusicOn => Services.Preferences.GetInt(AudioS.MuzKey, 1) != 0;

    private void Refresh()
    {
        var texts = LocalizationManager.Current;
        if (musicState is not null)
        {
            musicState.Value = texts.GetTranslation(IsMusicOn ? TERM_ON : TERM_OFF);
        }

        if (soundState is not null)
        {
            soundState.Value = texts.GetTranslation(MyAudioSettings.IsSoundOn ? TERM_ON : TERM_OFF);
        }

        if (picturesPath is not null)
        {
            picturesPath.Value = Services.Folders.PicturesPath;
        }

        ShowConsent(DressUp.Sdk.Consent.ConsentInformation.PersonalizationOf(OwnEngine));
    }

    private void ShowConsent(DressUp.Sdk.Consent.AdsPersonalization choice)
    {
        _shownChoice = choice;
        var texts = LocalizationManager.Current;
        if (consentState is not null)
        {
            consentState.Value = texts.GetTranslation(TERM_CONSENT) + " " + texts.GetTranslation(ConsentTerm(choice));
        }

        if (consentSymbol is not null)
        {
            bool personal = ConsentTerm(choice) == TERM_CONSENT_PERSONAL;
            consentSymbol.Sprite = Sprite.FromResource(personal ? SYMBOL_PERSONAL : SYMBOL_PRIVATE);
        }
    }

    protected override void Update()
    {
        // The form may be answered while the corner is up (it opens from here): the row follows at once.
        if (IsOpen && DressUp.Sdk.Consent.ConsentInformation.PersonalizationOf(OwnEngine) is var choice && choice != _shownChoice)
        {
            ShowConsent(choice);
        }
    }

    private void BuildPanel(SceneObject root, LocalizationManager texts, bool rtl)
    {
        // The corner is a normal popup: nothing behind it takes taps while it is up.
        var p = ParentsCard.Create(root, "Panel", "Card", PanelSize, dimTakesTaps: true, out var holder);
        panel = holder;
        var top = new Vector2(0.5f, 1f);
        float X(float x) => rtl ? -x : x;
        var side = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;

        ParentsCard.Title(p, texts.GetTranslation(TERM_TITLE), 36, 50);

        musicState = SwitchRow(p, "Music", texts.GetTranslation(TERM_MUSIC), -72, ToggleMusic, X, side);
        soundState = SwitchRow(p, "Sound", texts.GetTranslation(TERM_SOUND), -152, ToggleSound, X, side);

        // The current choice in words and a symbol: a shield while ads know nothing of the player.
        consentSymbol = UiFactory.CreateImage(p, CONSENT_SYMBOL_NAME, null, Color.White, new Vector2(52, 52));
        consentSymbol.RaycastTarget = false;
        UiFactory.Place(consentSymbol.SceneObject, top, top, new Vector2(X(-254), -234), new Vector2(52, 52));
        consentState = UiFactory.CreateText(p, CONSENT_STATE_NAME, "", 24, side, ParentsCard.TextColor);
        consentState.Wrap = true;
        UiFactory.Place(consentState.SceneObject, top, top, new Vector2(X(32), -230), new Vector2(496, 60));

        var privacySize = new Vector2(560, 72);
        var privacy = UiFactory.CreateButton(p, PRIVACY_NAME, texts.GetTranslation(TERM_PRIVACY), privacySize, color: ParentsCard.ButtonBack, fontSize: 28);
        ParentsCard.SetLabel(privacy, ParentsCard.TextColor, bold: true);
        UiFactory.Place(privacy.SceneObject, top, top, new Vector2(0, -296), privacySize);
        // Shows itself only when the consent service says a revoke is needed; its press reopens the form.
        privacy.SceneObject.AddComponent<ConsentRevokeButton>();

        var where = UiFactory.CreateText(p, "PicturesLabel", texts.GetTranslation(TERM_PICTURES), 26, side, ParentsCard.TextColor);
        UiFactory.Place(where.SceneObject, top, top, new Vector2(0, -376), new Vector2(560, 36));
        picturesPath = UiFactory.CreateText(p, "PicturesPath", "", 20, side, ParentsCard.QuietText);
        picturesPath.Wrap = true;
        UiFactory.Place(picturesPath.SceneObject, top, top, new Vector2(0, -412), new Vector2(560, 44));
        var folderSize = new Vector2(272, 72);
        var folder = UiFactory.CreateButton(p, "BtnOpenFolder", texts.GetTranslation(TERM_OPEN_FOLDER), folderSize, color: ParentsCard.ButtonBack, onClick: OpenPicturesFolder, fontSize: 26);
        ParentsCard.SetLabel(folder, ParentsCard.TextColor, bold: false);
        UiFactory.Place(folder.SceneObject, top, top, new Vector2(X(-144), -460), folderSize);
        var policy = UiFactory.CreateButton(p, POLICY_NAME, texts.GetTranslation(TERM_POLICY), folderSize, color: ParentsCard.ButtonBack, onClick: OpenPrivacyPolicy, fontSize: 26);
        ParentsCard.SetLabel(policy, ParentsCard.TextColor, bold: false);
        UiFactory.Place(policy.SceneObject, top, top, new Vector2(X(144), -460), folderSize);

        string version = texts.GetTranslation(TERM_VERSION) + " " + Services.Application.Version;
        var versionText = UiFactory.CreateText(p, "Version", version, 22, side, ParentsCard.QuietText);
        UiFactory.Place(versionText.SceneObject, top, top, new Vector2(0, -540), new Vector2(560, 32));

        ParentsCard.MainButton(p, "BtnCloseCorner", texts.GetTranslation(TERM_CLOSE), new Vector2(240, 72), 28, 18, Close);

        holder.SetActive(false);
    }

    private static Text SwitchRow(SceneObject parent, string name, string label, float y, Action onToggle, Func<float, float> x, TextAnchor side)
    {
        var top = new Vector2(0.5f, 1f);
        var text = UiFactory.CreateText(parent, name + "Label", label, 30, side, ParentsCard.TextColor);
        UiFactory.Place(text.SceneObject, top, top, new Vector2(x(-90), y), new Vector2(380, 72));
        var size = new Vector2(170, 72);
        var toggle = UiFactory.CreateButton(parent, "BtnCorner" + name, "", size, color: ParentsCard.ButtonBack, onClick: onToggle, fontSize: 28);
        ParentsCard.SetLabel(toggle, ParentsCard.TextColor, bold: true);
        UiFactory.Place(toggle.SceneObject, top, top, new Vector2(x(195), y), size);
        return toggle.SceneObject.Find("Label")!.GetComponent<Text>()!;
    }
}
