/*
 * Builds the developer overlay's three panels in code and registers them, with the list naming
 * them, as resources. RegisterMissing hands a factory for each panel to the resource store. Each
 * factory calls PanelRoot for the shared frame, title, close control and body, fills the body, and
 * assigns the widgets to the panel component's public fields, which its code reads at run time.
 * Buttons are wired by handler name to the root, where that component sits. Inside the lists
 * CheatListLayout does the placing, so the order in which children are created is their order on
 * screen.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Platform;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.DevTools;

/// <summary>The panels of this build and their tool list, registered in the "CheatPanels" resource folder.</summary>
public static class CheatPanelTemplates
{
    /// <summary>
    /// Base text size; the others derive from it: 20 for long text, 24 for section headers, 28 for
    /// titles.
    /// </summary>
    public const int FONT = 22;

    /// <summary>Registers the tool list and each panel template that is not registered yet.</summary>
    public static void RegisterMissing(IResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // Any tool list found in the folder suppresses the built-in one, whatever its path, yet
        // the three panels below are still offered for registration under their own ids.
        if (resources.LoadAllAssets<CheatToolList>(CheatService.CHEAT_PANELS_DIR).Count == 0)
        {
            resources.RegisterAsset(CheatServiceTemplate.TOOL_LIST_PATH, new CheatToolList(0,
                CheatServiceTemplate.ADS_PANEL, CheatServiceTemplate.GENERAL_PANEL, CheatServiceTemplate.CONSENT_PANEL));
        }
        Register(resources, CheatServiceTemplate.ADS_PANEL, CreateAdsPanel);
        Register(resources, CheatServiceTemplate.GENERAL_PANEL, CreateGeneralPanel);
        Register(resources, CheatServiceTemplate.CONSENT_PANEL, CreateConsentPanel);
    }

    private static void Register(IResources resources, string id, Func<SceneObject> create)
    {
        // The factory is passed uncalled, and the path comes from CheatService.PanelPath, so the
        // id must be the same one the tool list carries.
        resources.LoadOrRegisterTemplate(CheatService.PanelPath(id), create);
    }

    /// <summary>
    /// Only one header and one button are made here. AdsCheatPanel.Build clones them under the same
    /// parent for every format and adapter, then deactivates these two, which the layout then
    /// skips.
    /// </summary>
    public static SceneObject CreateAdsPanel()
    {
        var (root, body) = PanelRoot<AdsCheatPanel>("Ads", out var panel);
        var scroll = UiFactory.CreateScrollView(body, "Scroll", new Vector2(100, 100));
        UiFactory.Stretch(scroll.SceneObject);
        var content = scroll.Content!.SceneObject;
        content.AddComponent<CheatListLayout>();

        var info = Label(content, "ImplInfo", "", FONT - 2, TextAnchor.UpperLeft);
        // A width of 0 tells CheatListLayout to give the label a row of its own; with a positive
        // width it would flow beside the buttons.
        Size(info.SceneObject, new Vector2(0, 150));
        info.SceneObject.AddComponent<FitTextHeight>()._extra = 4f;
        panel._implInfo = info;

        var separator = Label(content, "Separator", "Type", FONT + 2, TextAnchor.LowerLeft);
        separator.Bold = true;
        Size(separator.SceneObject, new Vector2(0, 40));
        panel._separator = separator;

        // At 156 wide the clones flow left to right and wrap: with the default padding 12 and
        // spacing 8, a 500 wide list has 476 inside, so two fit (156 + 8 + 156 = 320) and a third,
        // ending at 484, wraps.
        var button = UiFactory.CreateImage(content, "AdsBtn", null, ButtonColor, new Vector2(156, 60));
        var label = Label(button.SceneObject, "Label", "Adapter", FONT, TextAnchor.MiddleCenter);
        // Dark text, because the button's background is repainted in pale state colours.
        label.Color = new Color(0.1f, 0.1f, 0.12f);
        UiFactory.Stretch(label.SceneObject);
        var adsBtn = button.SceneObject.AddComponent<AdsBtn>();
        adsBtn._image = button;
        adsBtn._text = label;
        panel._adsBtn = adsBtn;
        return root;
    }

    public static SceneObject CreateGeneralPanel()
    {
        var (root, body) = PanelRoot<GeneralCheatPanel>("General", out var panel);
        var copy = Button(body, "BtnCopyAll", "Copy all", new Vector2(200, 60));
        UiFactory.Place(copy.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, 0), new Vector2(200, 60));
        ClickMessage.Wire(copy, root, nameof(GeneralCheatPanel.CopyAll));
        var kill = Button(body, "BtnKillPrefs", "Delete all preferences", new Vector2(300, 60));
        UiFactory.Place(kill.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, 0), new Vector2(300, 60));
        ClickMessage.Wire(kill, root, nameof(GeneralCheatPanel.KillPrefs));
        kill.TargetGraphic!.Color = new Color(0.62f, 0.22f, 0.26f);

        var scroll = UiFactory.CreateScrollView(body, "Scroll", new Vector2(100, 100));
        var rt = (RectTransform)scroll.SceneObject.Transform;
        rt.Stretch();
        // Keeps the top 72 units of the body free for the two 60 high buttons, with a gap of 12.
        rt.OffsetMax = new Vector2(0, -72);
        var content = scroll.Content!.SceneObject;
        var fit = content.AddComponent<CheatListLayout>();
        fit._padding = 8f;
        // With padding 8 the text box starts 8 from the left and ends 64 from the right (56 + 8).
        fit._rightInset = 56f;
        // The text box leaves a strip on the right for dragging the list: a drag on the text selects.
        var field = UiFactory.CreateInputField(content, "AppInfo", new Vector2(0, 900), multiLine: true, readOnly: true, fontSize: FONT - 2, padding: 8);
        field.TargetGraphic!.Color = new Color(0.14f, 0.14f, 0.19f);
        field.TextComponent!.Color = CheatServiceTemplate.Ink;
        field.TextComponent.Overflow = TextOverflow.Overflow;
        field.SelectionColor = new Color(0.45f, 0.55f, 0.95f, 0.6f);
        field.CaretColor = CheatServiceTemplate.Ink;
        field.SceneObject.AddComponent<FitTextHeight>();
        panel._appInfo = field;
        return root;
    }

    public static SceneObject CreateConsentPanel()
    {
        var (root, body) = PanelRoot<ConsentCheatPanel>("Consent", out var panel);
        var active = SceneObject.CreateUi("ActiveView", body);
        UiFactory.Stretch(active);
        var layout = active.AddComponent<CheatListLayout>();
        // This object is stretched over the body, so its height follows the parent; fitting it to
        // its children would overwrite SizeDelta.Y, which here is an offset from the parent's
        // height.
        layout._fitHeight = false;
        var status = Label(active, "Status", "", FONT, TextAnchor.UpperLeft);
        Size(status.SceneObject, new Vector2(0, 250));
        panel._status = status;
        (string Label, string Handler)[] buttons =
        [
            ("Reset", nameof(ConsentCheatPanel.OnClick_Reset)),
            ("Revoke", nameof(ConsentCheatPanel.OnClick_Revoke)),
            ("Update", nameof(ConsentCheatPanel.OnClick_Update)),
            ("Load form", nameof(ConsentCheatPanel.OnClick_LoadForm)),
            ("Show form", nameof(ConsentCheatPanel.OnClick_ShowForm)),
        ];
        foreach (var (text, handler) in buttons)
        {
            // Spaces are dropped from the object name only: "Load form" becomes "BtnLoadform"
            // while the caption keeps its space.
            var b = Button(active, "Btn" + text.Replace(" ", "", StringComparison.Ordinal), text, new Vector2(200, 64));
            ClickMessage.Wire(b, root, handler);
        }
        panel._activeView = active;

        var inactive = Label(body, "UnactiveView", "This build has no consent back end.", FONT, TextAnchor.UpperLeft);
        UiFactory.Inset(inactive.SceneObject, 12);
        // The template starts with the button view visible and this message hidden; the panel gets
        // both objects so it can switch between them.
        inactive.SceneObject.SetActive(false);
        panel._unactiveView = inactive.SceneObject;
        return root;
    }

    /// <summary>
    /// Colour of an ads button until its adapter's state, or the grey for a format not served, is
    /// painted over it.
    /// </summary>
    public static readonly Color ButtonColor = new(0.85f, 0.85f, 0.88f);

    /// <summary>A panel: a dark frame filling the panels' area, its title, a close control and a body below them.</summary>
    private static (SceneObject Root, SceneObject Body) PanelRoot<T>(string title, out T panel)
        where T : BaseCheatPanel, new()
    {
        var root = SceneObject.CreateTemplate(title + "Panel", typeof(RectTransform));
        UiFactory.Stretch(root);
        var back = root.AddComponent<Image>();
        back.Color = CheatServiceTemplate.PanelBack;
        panel = root.AddComponent<T>();
        Title(root, title);
        var close = Button(root, "BtnClose", "Close", new Vector2(120, 56));
        UiFactory.Place(close.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(120, 56));
        // Close is inherited from BaseCheatPanel, hence the constraint on T; the component must
        // sit on this root for the message to find it.
        ClickMessage.Wire(close, root, nameof(BaseCheatPanel.Close));
        var body = SceneObject.CreateUi("Body", root);
        var rt = (RectTransform)body.Transform;
        rt.Stretch();
        rt.OffsetMin = new Vector2(0, 8);
        // Title and close control both end 64 below the top (8 + 56), so the body starts 8 under
        // them.
        rt.OffsetMax = new Vector2(0, -72);
        return (root, body);
    }

    internal static void Frame(SceneObject obj, float inset) => UiFactory.Inset(obj, inset);

    internal static Text Title(SceneObject parent, string title)
    {
        var text = Label(parent, "Title", title, FONT + 6, TextAnchor.MiddleCenter);
        text.Bold = true;
        UiFactory.Place(text.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(360, 56));
        return text;
    }

    internal static Button Button(SceneObject parent, string name, string label, Vector2 size, int fontSize = FONT)
    {
        var b = UiFactory.CreateButton(parent, name, label, size, color: CheatServiceTemplate.ButtonBack, fontSize: fontSize);
        // The caption is a child object, so its colour is set separately from the background
        // passed above; callers recolour the background through TargetGraphic.
        var text = b.SceneObject.GetComponentInChildren<Text>()!;
        text.Color = CheatServiceTemplate.Ink;
        return b;
    }

    private static Text Label(SceneObject parent, string name, string value, int size, TextAnchor alignment)
    {
        var t = UiFactory.CreateText(parent, name, value, size, alignment, CheatServiceTemplate.Ink);
        return t;
    }

    /// <summary>
    /// SizeDelta is the real size only while the anchors coincide; on a stretched axis it is added
    /// to the parent's size.
    /// </summary>
    private static void Size(SceneObject obj, Vector2 size) => ((RectTransform)obj.Transform).SizeDelta = size;
}
