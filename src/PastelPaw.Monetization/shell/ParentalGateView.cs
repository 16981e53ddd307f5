using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Localization;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// Draws the parental gate: a panel with the question written in words, two answer boxes and a phone keypad, or,
/// while the gate is locked, a friendly picture instead of the keypad; on a canvas of its own above everything (ads,
/// forms and the developer overlay included), kept across scenes. The dimming behind the panel takes no taps, so
/// whatever is under the gate (a window's close button above all) stays usable while the question is up.
/// </summary>
public sealed class ParentalGateView : Behaviour
{
    /// <summary>
    /// Above everything: the game, the cross-promotion, the SDK stand-ins' overlay, the developer overlay and the ad
    /// inspector. A parent asked the question must see all of it and be able to answer it.
    /// </summary>
    public const int SORTING_ORDER = 3_000_000;

    public const string ROOT_NAME = "ParentalGate";
    public const string TERM_TITLE = "ParentGateTitle";
    public const string TERM_HINT = "ParentGateHint";
    public const string TERM_QUESTION = "ParentGateQuestion";
    public const string TERM_NUMBER = "ParentGateNumber";
    public const string TERM_LOCKED = "ParentGateLocked";
    public const string TERM_CANCEL = "ParentGateCancel";

    /// <summary>The lock's picture, made by the project's art generator.</summary>
    public const string LOCK_PICTURE = "Game/ui/gate_rest.png";

    /// <summary>The panel's size in canvas units; the canvas is 720 units along the screen's shorter side.</summary>
    public static readonly Vector2 PanelSize = new(600, 680);

    /// <summary>The answer boxes keep one colour whatever is typed: a colour on a right digit would be a hint.</summary>
    internal static readonly Color DigitBack = Color.FromHex("#FDEBF3");
    internal static readonly Color DigitText = Color.FromHex("#5A3D73");

    [NotCopied] private ParentalGate? _gate;
    [NotCopied] private SceneObject? _panel;
    [NotCopied] private SceneObject? _asking;
    [NotCopied] private SceneObject? _resting;
    [NotCopied] private Text? _question;
    [NotCopied] private readonly Text[] _digitTexts = new Text[ParentalGate.DIGIT_COUNT];

    /// <summary>The gate this view draws.</summary>
    public ParentalGate? Gate => _gate;

    /// <summary>The panel (hidden while no question is open).</summary>
    public SceneObject? Panel => _panel;

    /// <summary>
    /// The question as the player reads it: the term's sentence with the factors written in words, in the player's
    /// language ("What is seven times three?").
    /// </summary>
    public static string QuestionText(LocalizationManager texts, int a, int b)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.GetTranslation(TERM_QUESTION), NumberWord(texts, a), NumberWord(texts, b));
    }

    /// <summary>A factor written as a word.</summary>
    public static string NumberWord(LocalizationManager texts, int n)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return texts.GetTranslation(TERM_NUMBER + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Shows the gate's question, making its view on first use (or after the engine lost it).</summary>
    internal static void ShowFor(ParentalGate gate)
    {
        // The event system belongs to the scene and goes with it; the keypad needs one to be pressed.
        UiFactory.EnsureEventSystem();
        if (gate.View is { } existing && SceneObject.IsAlive(existing.SceneObject))
        {
            return;
        }

        gate.View = Build(gate);
    }

    private static ParentalGateView Build(ParentalGate gate)
    {
        var root = ParentsCard.CreateCanvas(ROOT_NAME, SORTING_ORDER);
        SceneObject.DontDestroyOnLoad(root);
        var view = root.AddComponent<ParentalGateView>();
        view._gate = gate;
        view.BuildPanel(root);
        gate.Changed += view.Refresh;
        view.Refresh();
        return view;
    }

    protected override void Update() => _gate?.Advance(OwnEngine.Time.UnscaledDeltaTime);

    private void BuildPanel(SceneObject root)
    {
        var texts = LocalizationManager.Current;
        bool rtl = texts.IsRightToLeft;

        // The dimming takes no taps: the gate never blocks what is under it.
        var p = ParentsCard.Create(root, "Question", "Panel", PanelSize, dimTakesTaps: false, out var holder);
        _panel = holder;
        var top = new Vector2(0.5f, 1f);

        ParentsCard.Title(p, texts.GetTranslation(TERM_TITLE), 34, 44);

        _asking = SceneObject.CreateUi("Asking", p);
        UiFactory.Stretch(_asking);
        _question = UiFactory.CreateText(_asking, "QuestionText", "", 30, TextAnchor.MiddleCenter, ParentsCard.TextColor);
        _question.Bold = true;
        _question.Wrap = true;
        UiFactory.Place(_question.SceneObject, top, top, new Vector2(0, -62), new Vector2(560, 64));
        var hint = UiFactory.CreateText(_asking, "Hint", texts.GetTranslation(TERM_HINT), 22, TextAnchor.MiddleCenter, ParentsCard.QuietText);
        UiFactory.Place(hint.SceneObject, top, top, new Vector2(0, -126), new Vector2(560, 30));

        for (int i = 0; i < ParentalGate.DIGIT_COUNT; i++)
        {
            // The answer is a number: its tens come first in reading order, so on the right in a right-to-left language.
            float x = (rtl ? 0.5f - i : i - 0.5f) * 110;
            var box = UiFactory.CreateImage(_asking, "GateDigit" + i, null, DigitBack, new Vector2(96, 84));
            UiFactory.Place(box.SceneObject, top, top, new Vector2(x, -160), new Vector2(96, 84));
            box.RaycastTarget = false;
            var digit = UiFactory.CreateText(box.SceneObject, "Value", "", 60, TextAnchor.MiddleCenter, DigitText);
            digit.Bold = true;
            UiFactory.Stretch(digit.SceneObject);
            _digitTexts[i] = digit;
        }

        // A phone keypad: 1 2 3 / 4 5 6 / 7 8 9 / 0, the same way round in every language.
        var keySize = new Vector2(150, 72);
        for (int n = 0; n <= 9; n++)
        {
            int row = n == 0 ? 3 : (n - 1) / 3, col = n == 0 ? 1 : (n - 1) % 3;
            int value = n;
            var key = UiFactory.CreateButton(_asking, "GateKey" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), keySize, color: ParentsCard.ButtonBack, onClick: () => _gate?.Press(value), fontSize: 44);
            ParentsCard.SetLabel(key, ParentsCard.TextColor, bold: true);
            UiFactory.Place(key.SceneObject, top, top, new Vector2((col - 1) * 166, -256 - row * 82), keySize);
        }

        _resting = SceneObject.CreateUi("Resting", p);
        UiFactory.Stretch(_resting);
        var picture = UiFactory.CreateImage(_resting, "RestPicture", Sprite.FromResource(LOCK_PICTURE), Color.White, new Vector2(300, 300));
        picture.RaycastTarget = false;
        UiFactory.Place(picture.SceneObject, top, top, new Vector2(0, -80), new Vector2(300, 300));
        var rest = UiFactory.CreateText(_resting, "RestText", texts.GetTranslation(TERM_LOCKED), 28, TextAnchor.MiddleCenter, ParentsCard.TextColor);
        rest.Wrap = true;
        UiFactory.Place(rest.SceneObject, top, top, new Vector2(0, -396), new Vector2(540, 120));

        ParentsCard.MainButton(p, "GateCancel", texts.GetTranslation(TERM_CANCEL), new Vector2(260, 72), 28, 14, () => _gate?.Cancel());
    }

    private void Refresh()
    {
        if (_gate is null || _panel is null || !SceneObject.IsAlive(SceneObject))
        {
            return;
        }

        bool open = _gate.IsOpen;
        if (_panel.ActiveSelf != open)
        {
            _panel.SetActive(open);
        }

        if (!open)
        {
            return;
        }

        bool locked = _gate.IsLocked;
        _asking?.SetActive(!locked);
        _resting?.SetActive(locked);
        if (locked)
        {
            return;
        }

        if (_question is not null)
        {
            _question.Value = QuestionText(LocalizationManager.Current, _gate.FactorA, _gate.FactorB);
        }

        for (int i = 0; i < ParentalGate.DIGIT_COUNT; i++)
        {
            _digitTexts[i].Value = i < _gate.Entered ? _gate.Typed[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
    }

    protected override void OnDestroy()
    {
        if (_gate is not null)
        {
            _gate.Changed -= Refresh;
            if (ReferenceEquals(_gate.View, this))
            {
                _gate.View = null;
            }
        }
    }
}
