/*
 * Builds the scene that the dress-up controller expects and hands its parts to the tests. Create
 * sets up the canvas, the template buttons and the pop-ups, then the camera object with the touch
 * screen and the controller, and finally switches that object on and runs one frame. The small
 * factories Ui, Button, Group and Sp serve Create, and tests also use some of them for their own
 * data. The returned rig holds the references that tests act on and check.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Hosting;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
using DressUp.Testing.Ads;
using DressUp.Game.Game;

namespace DressUp.Game.Tests.Game;

/// <summary>
/// A dress-up screen built in code with the named objects the controller looks up, a canvas for UI hits and an
/// orthographic camera at the origin (size 5) on a 1280 × 720 screen.
/// </summary>
internal sealed class ScreenRig
{
    public required GameDressUp Game { get; init; }
    public required RecordingAdsService Ads { get; init; }
    public required SceneObject DollPanel { get; init; }
    public required SceneObject Unequip { get; init; }
    public required Image UnequipImage { get; init; }
    public required Canvas Canvas { get; init; }
    public required TouchScreen Touch { get; init; }

    /// <summary>
    /// Shared static sprites, so a test can tell a button's state by comparing its image with these
    /// instances.
    /// </summary>
    public static readonly Sprite Off = Sp("off"), On = Sp("on"), GroupOff = Sp("gOff"), GroupOn = Sp("gOn");

    public static Sprite Sp(string name) => new(new Texture2D(name, 10, 10), new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The parent is set before size and position, so the position given is local to that parent;
    /// without a parent it is relative to the scene.
    /// </summary>
    public static SceneObject Ui(string name, SceneObject? parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        if (parent is not null)
        {
            o.SetParent(parent, false);
        }

        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(position, 0);
        return o;
    }

    private static SceneObject Button(string name, SceneObject parent, Vector2 position)
    {
        var b = Ui(name, parent, position, new Vector2(100, 100));
        b.AddComponent<Image>();
        b.AddComponent<Button>();
        var icon = Ui("Icon", b, Vector2.Zero, new Vector2(80, 80));
        // The icon covers most of its button; with raycasts off, a press there hits the button's
        // own image instead.
        icon.AddComponent<Image>().RaycastTarget = false;
        return b;
    }

    /// <summary>
    /// Called without items this gives an empty array, while an explicit null is kept as null,
    /// which lets a test make a group that has no list.
    /// </summary>
    public static EquippableItemGroup Group(string name, params EquippableItem[]? items)
    {
        var g = new SceneObject(name).AddComponent<EquippableItemGroup>();
        g.icon = Sp(name);
        g.items = items;
        return g;
    }

    /// <summary>
    /// The caller must have a live host, since scene objects are made in it. Steps left null fall
    /// back to vertical lists, 120 apart for groups and 130 for items, and the other optional
    /// arguments become empty lists or no fixed doll.
    /// </summary>
    public static ScreenRig Create(HeadlessHost host, EquippableItemGroup[] groups, Vector3? groupStep = null, Vector3? itemStep = null,
        Doll? fixedDoll = null, Slot[]? keep = null, EquippableItem[]? defaults = null, float tapTolerance = 10f)
    {
        host.Screen.SetSize(1280, 720);
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        Vector3 gs = groupStep ?? new Vector3(0, -120, 0), its = itemStep ?? new Vector3(0, -130, 0);
        var groupPanel = Ui(GameDressUp.PanelItemGroupsName, canvasObject, new Vector2(-560, 300), new Vector2(0, 0));
        Button(GameDressUp.BtnItemGroup0Name, groupPanel, Vector2.Zero);
        // The offset between buttons 0 and 1 is how a step reaches the controller: it is not
        // passed as a number but has to be read from their positions.
        Button(GameDressUp.BtnItemGroup1Name, groupPanel, new Vector2(gs.X, gs.Y));
        var scroll = Ui(GameDressUp.ScrollRectItemsName, canvasObject, new Vector2(560, 0), new Vector2(150, 700));
        var itemPanel = Ui(GameDressUp.PanelItemsName, scroll, new Vector2(0, 300), new Vector2(0, 0));
        var sr = scroll.AddComponent<ScrollRect>();
        sr.Content = (RectTransform)itemPanel.Transform;
        sr.Viewport = (RectTransform)scroll.Transform;
        Button(GameDressUp.BtnItem0Name, itemPanel, Vector2.Zero);
        Button(GameDressUp.BtnItem1Name, itemPanel, new Vector2(its.X, its.Y));

        var dollPanel = Ui("PanelDollSelection", canvasObject, Vector2.Zero, new Vector2(600, 300));
        var unequip = Ui("PopupUnequipQ", canvasObject, Vector2.Zero, new Vector2(500, 400));
        unequip.AddComponent<Image>();
        var img = Ui("ImgItemToUnequip", unequip, Vector2.Zero, new Vector2(200, 200)).AddComponent<Image>();
        var shot = Ui("PopupScreenshot", canvasObject, Vector2.Zero, new Vector2(500, 300));

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The object stays inactive while its components are added and their fields filled, so the
        // controller's start-up code does not run against missing references.
        cam.SetActive(false);
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        cam.AddComponent<AudioSource>().PlayOnAwake = false;
        var touch = cam.AddComponent<TouchScreen>();
        touch.rootUICanvas = canvas;
        touch.tapTolerancePixels = tapTolerance;
        var game = cam.AddComponent<GameDressUp>();
        var ads = new RecordingAdsService();
        game.Construct(ads);
        game.panelDollSelection = dollPanel;
        game.dollInsteadOfSelector = fixedDoll;
        game.itemGroups = groups;
        game.btn_item = Off;
        game.btn_item_equipped = On;
        game.btn_item_group = GroupOff;
        game.btn_item_group_selected = GroupOn;
        game.itemsEquippedByDefault = defaults ?? Array.Empty<EquippableItem>();
        game.slotsThatCantBeEmpty = keep ?? Array.Empty<Slot>();
        game.popupUnequipQ = unequip;
        game.imgItemToUnequip = img;
        game.popupScreenshot = shot;
        // Switching the object on starts the controller with everything in place, and the one step
        // lets its first frame run, so a fixed doll is already playing when Create returns.
        cam.SetActive(true);
        host.Step();
        return new ScreenRig { Game = game, Ads = ads, DollPanel = dollPanel, Unequip = unequip, UnequipImage = img, Canvas = canvas, Touch = touch };
    }

    /// <summary>The screen position of a world point for the rig's camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        // At orthographic size 5, 720 pixels span 10 units, so a unit is 72 pixels and the world
        // origin falls on the screen's centre, (640, 360). The depth is dropped.
        var s = Game.GetComponent<Camera>()!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public SceneObject? Find(string name) => SceneObject.FindByName(name);
}
