using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;

namespace PastelPaw.Monetization.Shell;

/// <summary>
/// The card the parents' popups are drawn on, the parental gate's question and the grown-ups' corner alike: a canvas
/// of its own scaled by the screen's shorter side, a dimming over the screen, a white card in its middle with a
/// bold title at the top and the card's main button at the bottom, in the same colours and type.
/// </summary>
public static class ParentsCard
{
    public static readonly Color CardColor = Color.FromHex("#FFFFFF");
    public static readonly Color TextColor = Color.FromHex("#3B2A4F");
    public static readonly Color QuietText = Color.FromHex("#5E5470");
    public static readonly Color ButtonBack = Color.FromHex("#EFE7F6");
    public static readonly Color StrongBack = Color.FromHex("#5A3D73");

    private static readonly Color DimColor = new(0.1f, 0.05f, 0.15f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>
    /// The popup's own canvas at the scene's root, 720 units along the screen's shorter side in either orientation,
    /// also while the window is being resized.
    /// </summary>
    public static SceneObject CreateCanvas(string name, int sortingOrder)
    {
        var root = UiFactory.CreateCanvas(name, sortingOrder: sortingOrder, referenceResolution: new Vector2(720, 720), withEventSystem: false).SceneObject;
        root.AddComponent<CrossPromoCanvasOrientation>();
        return root;
    }

    /// <summary>
    /// The dimming (named "Dim") and the card of <paramref name="size"/> in the middle, under a holder stretched over
    /// <paramref name="root"/>, which is returned in <paramref name="holder"/>. A dimming that takes taps makes the
    /// popup modal; one that does not leaves whatever is under it usable.
    /// </summary>
    public static SceneObject Create(SceneObject root, string holderName, string cardName, Vector2 size, bool dimTakesTaps, out SceneObject holder)
    {
        holder = SceneObject.CreateUi(holderName, root);
        UiFactory.Stretch(holder);
        holder.AddComponent<ParentsCardShown>();
        var dim = UiFactory.CreateImage(holder, "Dim", null, DimColor);
        UiFactory.Stretch(dim.SceneObject);
        dim.RaycastTarget = dimTakesTaps;
        var card = UiFactory.CreateImage(holder, cardName, null, CardColor, size);
        UiFactory.Place(card.SceneObject, Middle, Middle, Vector2.Zero, size);
        return card.SceneObject;
    }

    /// <summary>The bold title across the top of the card.</summary>
    public static Text Title(SceneObject card, string text, int fontSize, float height)
    {
        var title = UiFactory.CreateText(card, "Title", text, fontSize, TextAnchor.MiddleCenter, TextColor);
        title.Bold = true;
        UiFactory.Place(title.SceneObject, Top, Top, new Vector2(0, -18), new Vector2(560, height));
        return title;
    }

    /// <summary>The card's main button (cancel, close): strong, centred <paramref name="bottom"/> units above its bottom edge.</summary>
    public static Button MainButton(SceneObject card, string name, string label, Vector2 size, int fontSize, float bottom, Action onClick)
    {
        var button = UiFactory.CreateButton(card, name, label, size, color: StrongBack, onClick: onClick, fontSize: fontSize);
        SetLabel(button, CardColor, bold: true);
        UiFactory.Place(button.SceneObject, Bottom, Bottom, new Vector2(0, bottom), size);
        return button;
    }

    /// <summary>Colours a keypad or card button's label.</summary>
    public static void SetLabel(Button button, Color color, bool bold)
    {
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label)
        {
            label.Color = color;
            label.Bold = bold;
        }
    }
}
