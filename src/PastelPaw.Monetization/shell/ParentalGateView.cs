using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Localization;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// Draws the parental gate: a panel with the three digits drawn large and a 3 × 3 keypad, on a canvas of its own
/// above everything (ads, forms and the developer overlay included), kept across scenes. The dimming behind the panel takes no taps, so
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
    public const string TERM_CANCEL = "ParentGateCancel";

    /// <summary>The panel's size in canvas units; the canvas is 720 units along the screen's shorter side.</summary>
    public static readonly Vector2 PanelSize = new(600, 680);

    internal static readonly Color DigitBack = Color.FromHex("#FDEBF3");
    internal static readonly Color DigitText = Color.FromHex("#5A3D73");
    internal static readonly Color DigitDoneBack = Color.FromHex("#CDEFD9");
    internal static readonly Color DigitDoneText = Color.FromHex("#1E6B3A");

    [NotCopied] private ParentalGate? _gate;
    [NotCopied] private SceneObject? _panel;
    [NotCopied] private readonly Image[] _digitBoxes = new Image[ParentalGate.DIGIT_COUNT];
    [NotCopied] private readonly Text[] _digitTexts = new Text[ParentalGate.DIGIT_COUNT];

    /// <summary>The gate this view draws.</summary>
    public ParentalGate? Gate => _gate;

    /// <summary>The panel (hidden while no question is open).</summary>
    public SceneObject? Panel => _panel;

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

    private void BuildPanel(SceneObject root)
    {
        var texts = LocalizationManager.Current;
        bool rtl = texts.IsRightToLeft;

        // The dimming takes no taps: the gate never blocks what is under it.
        var p = ParentsCard.Create(root, "Question", "Panel", PanelSize, dimTakesTaps: false, out var holder);
        _panel = holder;
        var top = new Vector2(0.5f, 1f);

        ParentsCard.Title(p, texts.GetTranslation(TERM_TITLE), 38, 52);
        var hint = UiFactory.CreateText(p, "Hint", texts.GetTranslation(TERM_HINT), 26, TextAnchor.MiddleCenter, ParentsCard.TextColor);
        UiFactory.Place(hint.SceneObject, top, top, new Vector2(0, -72), new Vector2(560, 40));

        for (int i = 0; i < ParentalGate.DIGIT_COUNT; i++)
        {
            // Right-to-left readers take the first digit from the right.
            float x = (rtl ? 1 - i : i - 1) * 140;
            var box = UiFactory.CreateImage(p, "GateDigit" + i, null, DigitBack, new Vector2(120, 120));
            UiFactory.Place(box.SceneObject, top, top, new Vector2(x, -122), new Vector2(120, 120));
            box.RaycastTarget = false;
            var digit = UiFactory.CreateText(box.SceneObject, "Value", "", 92, TextAnchor.MiddleCenter, DigitText);
            digit.Bold = true;
            UiFactory.Stretch(digit.SceneObject);
            _digitBoxes[i] = box;
            _digitTexts[i] = digit;
        }

        // A phone keypad: 1 2 3 / 4 5 6 / 7 8 9, the same way round in every language.
        var keySize = new Vector2(160, 96);
        for (int n = 1; n <= 9; n++)
        {
            int row = (n - 1) / 3, col = (n - 1) % 3;
            int value = n;
            var key = UiFactory.CreateButton(p, "GateKey" + n, n.ToString(System.Globalization.CultureInfo.InvariantCulture), keySize, color: ParentsCard.ButtonBack, onClick: () => _gate?.Press(value), fontSize: 52);
            ParentsCard.SetLabel(key, ParentsCard.TextColor, bold: true);
            UiFactory.Place(key.SceneObject, top, top, new Vector2((col - 1) * 176, -264 - row * 108), keySize);
        }

        ParentsCard.MainButton(p, "GateCancel", texts.GetTranslation(TERM_CANCEL), new Vector2(280, 72), 30, 22, () => _gate?.Cancel());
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

        for (int i = 0; i < ParentalGate.DIGIT_COUNT; i++)
        {
            bool done = i < _gate.Entered;
            _digitTexts[i].Value = _gate.Digits[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            _digitTexts[i].Color = done ? DigitDoneText : DigitText;
            _digitBoxes[i].Color = done ? DigitDoneBack : DigitBack;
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
