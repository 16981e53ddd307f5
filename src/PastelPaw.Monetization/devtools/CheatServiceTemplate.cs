using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Utils;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// The developer overlay as scene data: the cheat service's template and, in the "CheatPanels" resource folder,
/// the tool list and the panel templates. The overlay's canvas draws above everything the game and the SDKs draw;
/// its units follow the screen's shorter side (720 of them), so it reads the same at every window shape.
/// </summary>
public static class CheatServiceTemplate
{
    /// <summary>The resource path of the cheat service's template.</summary>
    public const string RESOURCE_PATH = "Monetization/CheatService";

    /// <summary>The canvas order of the overlay: above the game's canvases and the SDK stand-ins' overlay.</summary>
    public const int OVERLAY_SORTING_ORDER = 1_000_000;

    /// <summary>The tool list of this build.</summary>
    public const string TOOL_LIST_PATH = CheatService.CHEAT_PANELS_DIR + "/MainTools";

    /// <summary>The size of the tab that opens the tool bar, in canvas units.</summary>
    public const float OPEN_TAB_WIDTH = 112f;

    public const float OPEN_TAB_HEIGHT = 26f;

    public const string ADS_PANEL = "Ads";
    public const string GENERAL_PANEL = "General";
    public const string CONSENT_PANEL = "Consent";

    // Opaque: a panel is read over whatever the game or an SDK shows below it.
    internal static readonly Color PanelBack = new(0.09f, 0.09f, 0.13f, 1f);
    internal static readonly Color ButtonBack = new(0.26f, 0.27f, 0.34f, 1f);
    internal static readonly Color Ink = new(0.96f, 0.96f, 0.98f, 1f);
    internal static readonly Color Accent = new(0.55f, 0.36f, 0.85f, 1f);

    /// <summary>
    /// The template registered at <see cref="RESOURCE_PATH"/>; when none is, this build's overlay is registered,
    /// together with its tool list and panels where those are missing.
    /// </summary>
    public static SceneObject GetOrRegister(DressUp.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var resources = engine.Platform.Resources;
        CheatPanelTemplates.RegisterMissing(resources);
        return resources.LoadOrRegisterTemplate(RESOURCE_PATH, Create);
    }

    /// <summary>A new overlay template: the service and the gesture catcher on the root, the canvas below it.</summary>
    public static SceneObject Create()
    {
        var root = SceneObject.CreateTemplate("CheatService");
        var service = root.AddComponent<CheatService>();
        root.AddComponent<GestureCodeCatcher>();

        var canvas = UiFactory.CreateCanvas("CheatCanvas", root, OVERLAY_SORTING_ORDER, new Vector2(720, 720), withEventSystem: false);
        canvas.SceneObject.GetComponent<CanvasScaler>()!.ScreenMatchMode = ScreenMatchMode.Expand;
        var canvasObject = canvas.SceneObject;
        service._canvas = canvasObject;

        // The panels first, so that the tool bar, when opened over a panel, lies on top.
        var panels = SceneObject.CreateUi("CheatPanelsParent", canvasObject);
        UiFactory.Stretch(panels);
        service._cheatPanelsParent = panels;

        var toolBar = SceneObject.CreateUi("ToolBar", canvasObject);
        UiFactory.Stretch(toolBar);
        service._toolBar = toolBar;
        var dim = UiFactory.CreateButton(toolBar, "Dim", null, Vector2.Zero, color: new Color(0f, 0f, 0f, 0.45f), onClick: null);
        UiFactory.Stretch(dim.SceneObject);
        ClickMessage.Wire(dim, root, nameof(CheatService.CloseToolBar));

        var box = UiFactory.CreateImage(toolBar, "ToolBox", null, PanelBack);
        CheatPanelTemplates.Frame(box.SceneObject, 12f);
        CheatPanelTemplates.Title(box.SceneObject, "Developer tools");
        var close = CheatPanelTemplates.Button(box.SceneObject, "BtnClose", "Close", new Vector2(120, 56));
        UiFactory.Place(close.SceneObject, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-8, -8), new Vector2(120, 56));
        ClickMessage.Wire(close, root, nameof(CheatService.CloseToolBar));

        var scroll = UiFactory.CreateScrollView(box.SceneObject, "Tools", new Vector2(100, 100));
        var scrollRect = scroll.SceneObject.Transform as RectTransform;
        scrollRect!.Stretch();
        scrollRect.OffsetMin = new Vector2(0, 80);
        scrollRect.OffsetMax = new Vector2(0, -72);
        var list = scroll.Content!.SceneObject;
        list.AddComponent<CheatListLayout>();
        var toolButton = CheatPanelTemplates.Button(list, "BtnCheatTool", "Tool", new Vector2(0, 72), fontSize: 28);
        var btn = toolButton.SceneObject.AddComponent<BtnCheatTool>();
        btn._text = toolButton.SceneObject.GetComponentInChildren<Text>();
        service._btnCheatToolReference = btn;

        var inspector = CheatPanelTemplates.Button(box.SceneObject, "BtnAdInspector", "Ad inspector", new Vector2(0, 64));
        UiFactory.Place(inspector.SceneObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 8), new Vector2(260, 64));
        inspector.SceneObject.AddComponent<OpenAdInspectorButton>();
        ClickMessage.Wire(inspector, root, nameof(CheatService.CloseToolBar));
        var hide = CheatPanelTemplates.Button(box.SceneObject, "BtnHideOverlay", "Hide overlay", new Vector2(0, 64));
        UiFactory.Place(hide.SceneObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 8), new Vector2(260, 64));
        ClickMessage.Wire(hide, root, nameof(CheatService.Disable));

        // The meter draws in the top-left corner (immediate mode: it takes no taps, so whatever the game has there stays
        // usable); the open button is a small tab at the top edge's middle, where no screen keeps a control.
        var meter = SceneObject.CreateUi("FpsMeter", canvasObject).AddComponent<SimpleFpsMeter>();
        meter._keepBelow = [panels, box.SceneObject];
        var open = UiFactory.CreateButton(canvasObject, "BtnOpenToolBar", "DEV", new Vector2(OPEN_TAB_WIDTH, OPEN_TAB_HEIGHT), color: new Color(0.55f, 0.36f, 0.85f, 0.75f), fontSize: 18);
        UiFactory.Place(open.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(OPEN_TAB_WIDTH, OPEN_TAB_HEIGHT));
        var openLabel = open.SceneObject.GetComponentInChildren<Text>()!;
        openLabel.Color = Color.White;
        openLabel.Bold = true;
        ClickMessage.Wire(open, root, nameof(CheatService.OpenToolBar));
        return root;
    }
}
