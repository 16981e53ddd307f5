using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Sdk.Localization;
using PastelPaw.Monetization.Shell;

namespace PastelPaw.Monetization.Consent;

/// <summary>
/// What a child sees where the consent form would come up: a picture of a child fetching a grown-up, a close button
/// that lets the child play on, and a button for the grown-up that asks the parental gate's question before the
/// form. The form stays the consent SDK's: only who sees it first changes. Until a grown-up answers, the stored
/// consent is none, so every ad served is non-personalised; the card comes back at the next start.
/// </summary>
public sealed class ConsentCard : Behaviour
{
    public const string ROOT_NAME = "ConsentCard";
    public const string GROWN_UP_NAME = "BtnConsentCardGrownUp";
    public const string CLOSE_NAME = "BtnConsentCardClose";
    public const string PICTURE = "Game/ui/consent_card.png";
    public const string CLOSE_PICTURE = "Game/ui/btn_close.png";
    public const string TERM_TITLE = "ConsentCardTitle";
    public const string TERM_GROWN_UP = "ConsentCardGrownUp";

    /// <summary>
    /// Above the game and the grown-ups' corner, below the SDK stand-ins' overlay (the form) and the parental gate, so
    /// the gate's question and then the form come up in front of it.
    /// </summary>
    public const int SORTING_ORDER = 2000;

    public static readonly Vector2 PanelSize = new(600, 510);

    [NotCopied] private ParentalGate? _gate;
    [NotCopied] private Action? _showForm;
    [NotCopied] private Action? _closed;

    /// <summary>True until the child closed the card or a grown-up passed the gate.</summary>
    public bool IsOpen => _showForm is not null;

    /// <summary>
    /// Puts the card up. <paramref name="showForm"/> runs once a grown-up passed <paramref name="gate"/> (at once with
    /// no gate or with the gate switched off); <paramref name="closed"/> when the child closed the card instead.
    /// </summary>
    public static ConsentCard Show(ParentalGate? gate, Action showForm, Action closed)
    {
        ArgumentNullException.ThrowIfNull(showForm);
        ArgumentNullException.ThrowIfNull(closed);
        UiFactory.EnsureEventSystem();
        var root = ParentsCard.CreateCanvas(ROOT_NAME, SORTING_ORDER);
        SceneObject.DontDestroyOnLoad(root);
        var card = root.AddComponent<ConsentCard>();
        card._gate = gate;
        card._showForm = showForm;
        card._closed = closed;
        card.Build(root);
        Log.Info("ConsentCard - shown: a grown-up is asked to answer the consent form");
        return card;
    }

    /// <summary>The card of <paramref name="engine"/>'s run that is up, or null.</summary>
    public static ConsentCard? OpenOf(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        foreach (var card in SceneObject.FindObjectsOfType<ConsentCard>())
        {
            if (card.IsOpen && ReferenceEquals(card.SceneObject.Engine, engine))
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>The grown-up's button: the gate's question, then the form.</summary>
    public void OnGrownUpPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        if (_gate is null)
        {
            PassToForm();
        }
        else
        {
            _gate.Ask(PassToForm, "the consent form");
        }
    }

    /// <summary>The child's close button (and the back key): play on, no choice stored.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        var closed = _closed!;
        End();
        Log.Info("ConsentCard - closed; no choice is stored, ads stay non-personalised until a grown-up answers");
        closed();
    }

    private void PassToForm()
    {
        if (!IsOpen)
        {
            return;
        }

        var showForm = _showForm!;
        End();
        Log.Info("ConsentCard - a grown-up passed the gate; the consent form shows");
        showForm();
    }

    private void End()
    {
        _showForm = null;
        _closed = null;
        SceneObject.Destroy(SceneObject);
    }

    private void Build(SceneObject root)
    {
        var texts = LocalizationManager.Current;
        bool rtl = texts.IsRightToLeft;
        var top = new Vector2(0.5f, 1f);

        // Modal: the child plays on by closing it, not by tapping past it.
        var p = ParentsCard.Create(root, "Card", "Panel", PanelSize, dimTakesTaps: true, out _);
        ParentsCard.Title(p, texts.GetTranslation(TERM_TITLE), 36, 50);

        var picture = UiFactory.CreateImage(p, "CardPicture", Sprite.FromResource(PICTURE), Color.White, new Vector2(420, 300));
        picture.RaycastTarget = false;
        UiFactory.Place(picture.SceneObject, top, top, new Vector2(0, -84), new Vector2(420, 300));

        // The children's close picture at the card's outer top corner (the leading one in a right-to-left language),
        // in the children's button size.
        var corner = new Vector2(rtl ? 0 : 1, 1);
        var close = UiFactory.CreateButton(p, CLOSE_NAME, null, new Vector2(96, 96), background: Sprite.FromResource(CLOSE_PICTURE), color: Color.White, onClick: Close);
        UiFactory.Place(close.SceneObject, corner, new Vector2(0.5f, 0.5f), new Vector2(rtl ? 30 : -30, -30), new Vector2(96, 96));

        ParentsCard.MainButton(p, GROWN_UP_NAME, texts.GetTranslation(TERM_GROWN_UP), new Vector2(540, 80), 28, 26, OnGrownUpPressed);
    }
}
