using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Ads;
using DressUp.Game.Game;
using DressUp.Game.Parents;
using DressUp.Sdk.Capture;
using static DressUp.Scenes.UiKit;

namespace DressUp.Scenes;

/// <summary>
/// Assembles "GameDressUp" from the catalogue: the camera with the screen controller, the group and item strips
/// (with the template buttons the controller looks up by name), the round buttons, the doll selection and the
/// two popups. Layout is in canvas units of the 1280 × 720 reference, scaled by the screen's height.
/// </summary>
internal static class DressUpScene
{
    public const float GroupButtonSize = 116, GroupStep = 126, ItemButtonSize = 140, ItemStep = 150, RoundButtonSize = 96;
    public static readonly Color SkyColor = Color.FromHex("#FDEBF3");
    private static readonly Color TextColor = Color.FromHex("#5A3D73");

    public static void Build(Scene scene, Engine.Engine engine)
    {
        var content = GameContent.For(engine);
        var cat = content.Catalogue;

        var sfxObject = new SceneObject("Sfx");
        var sfx = sfxObject.AddComponent<AudioSource>();
        sfx.PlayOnAwake = false;

        StartScene.MusicPlayer(content);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("ScreenshotManager").AddComponent<ScreenshotManager>();
        if (engine.Platform.Application.IsDevelopmentBuild && SceneObject.FindObjectOfType<ScreenshotsMaker>(includeInactive: true) is null)
        {
            var maker = new SceneObject("ScreenshotsMaker").AddComponent<ScreenshotsMaker>();
            maker.audioMakeScreenshot = content.Shutter;
        }

        var groupsRoot = new SceneObject("ItemGroups");
        var groups = new List<EquippableItemGroup>();
        foreach (var (id, icon, items) in cat.Groups)
        {
            var g = new SceneObject("Group_" + id);
            g.SetParent(groupsRoot, false);
            var group = g.AddComponent<EquippableItemGroup>();
            group.icon = icon;
            group.items = items;
            groups.Add(group);
        }

        bool portrait = engine.Screen.Height > engine.Screen.Width;
        var (canvasObject, canvas) = UiKit.Canvas("Canvas", portrait);

        // Camera last among the world objects, so everything it looks up exists when it wakes.
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.BackgroundColor = SkyColor;
        cam.OrthographicSize = 5f;
        camObject.Transform.Position = new Vector3(cat.DollPosition.X, cat.DollPosition.Y, -10);
        camObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var touch = camObject.AddComponent<TouchScreen>();
        touch.rootUICanvas = canvas;

        // The controls live inside the safe area, clear of the banner; the doll gets the space they leave.
        var safe = Fill("SafeArea", canvasObject);
        safe.AddComponent<UiSaveAreaAnchor>()._align = Align.FullScreen;
        var stage = Fill("Stage", safe);
        var stageRect = (RectTransform)stage.Transform;
        stageRect.OffsetMin = portrait ? new Vector2(0, 344) : new Vector2(166, 0);
        stageRect.OffsetMax = portrait ? new Vector2(0, -124) : new Vector2(-300, 0);
        var fitter = camObject.AddComponent<StageFitter>();
        fitter.stage = stageRect;
        fitter.focus = cat.DollPosition;

        BuildGroupStrip(safe, content, sfx, portrait, out var groupBtn0, out var groupBtn1);
        BuildItemStrip(safe, content, sfx, portrait, out var itemBtn0, out var itemBtn1);
        var column = portrait
            ? Rect("Buttons", safe, new Vector2(0.5f, 1), Center, new Vector2(0, -70), new Vector2(720, RoundButtonSize))
            : Rect("Buttons", safe, new Vector2(1, 1), Center, new Vector2(-240, -360), new Vector2(RoundButtonSize, 720));

        var dollPanel = BuildDollSelection(safe, content, sfx, cat, portrait, out List<(Button Button, Doll Template)> dollButtons);
        var unequip = BuildUnequipPopup(safe, content, sfx, out var itemImage, out var yes, out var no);
        var status = BuildStatusPopup(safe, content, sfx, out var close);

        var popups = canvasObject.AddComponent<ScreenPopupLocalize>();
        popups.popupScreenshot = status;
        popups.sfxSource = sfx;
        popups.sndShutter = content.Shutter;

        var game = camObject.AddComponent<GameDressUp>();
        game.panelDollSelection = dollPanel;
        game.itemGroups = groups.ToArray();
        game.btn_item = content.BtnItem;
        game.btn_item_equipped = content.BtnItemEquipped;
        game.btn_item_group = content.BtnGroup;
        game.btn_item_group_selected = content.BtnGroupSelected;
        game.itemsEquippedByDefault = cat.ItemsEquippedByDefault;
        game.slotsThatCantBeEmpty = cat.SlotsThatCantBeEmpty;
        game.popupUnequipQ = unequip;
        game.imgItemToUnequip = itemImage;
        game.popupScreenshot = status;
        game.sfxSource = sfx;
        game.sndEquip = content.Equip;
        game.sndUnequip = content.Unequip;
        game.sndQuestion = content.Tap;

        groupBtn0.GetComponent<Button>()!.OnClick.AddListener(() => game.OnItemGroupBtnPressed(groupBtn0));
        groupBtn1.GetComponent<Button>()!.OnClick.AddListener(() => game.OnItemGroupBtnPressed(groupBtn1));
        itemBtn0.GetComponent<Button>()!.OnClick.AddListener(() => game.OnItemBtnPressed(itemBtn0));
        itemBtn1.GetComponent<Button>()!.OnClick.AddListener(() => game.OnItemBtnPressed(itemBtn1));
        foreach (var (button, template) in dollButtons)
        {
            button.OnClick.AddListener(() => game.StartGameWithDoll(template));
        }

        yes.OnClick.AddListener(() => game.OnUnequipItemA(true));
        no.OnClick.AddListener(() => game.OnUnequipItemA(false));
        close.OnClick.AddListener(popups.CloseScreenshotStatusPopup);

        // The round buttons: music, picture, start over, more games, rating (top to bottom, or left to right).
        var at = portrait ? new Vector2(-220, 0) : new Vector2(0, 360 - 64);
        var step = portrait ? new Vector2(110, 0) : new Vector2(0, -102);
        var size = new Vector2(RoundButtonSize, RoundButtonSize);
        var musicObject = Rect("BtnMusic", column, Center, Center, at, size);
        StartScene.MusicButton(musicObject, content, sfx);
        var shot = Rect("BtnScreenshot", column, Center, Center, at + step, size);
        Button(shot, content.BtnCamera, sfx, content.Tap, null);
        shot.AddComponent<ScreenshotButton>();
        Button(Rect("BtnReset", column, Center, Center, at + step * 2, size), content.BtnReset, sfx, content.Tap, game.OnBtnResetPressed);
        Button(Rect("BtnMoreGames", column, Center, Center, at + step * 3, size), content.BtnMoreGames, sfx, content.Tap, game.OnBtnMoreGamesPressed);
        Button(Rect("BtnRate", column, Center, Center, at + step * 4, size), content.BtnRate, sfx, content.Tap, game.OnBtnGiveRatingPressed);

        // Popups above every other control, inside the safe area so a banner never hides them.
        dollPanel.SetParent(safe, false);
        unequip.SetParent(safe, false);
        status.SetParent(safe, false);

        // The grown-ups' corner at the top-left of the doll's stage (below the round buttons in portrait, beside the
        // group strip in landscape), above the popups so a parent reaches it while a doll is being chosen too.
        var cornerArea = Fill("GrownUpsArea", safe);
        var cornerRect = (RectTransform)cornerArea.Transform;
        cornerRect.OffsetMin = stageRect.OffsetMin;
        cornerRect.OffsetMax = stageRect.OffsetMax;
        GrownUpsCorner.Build(cornerArea, new Vector2(12, -12));
    }

    /// <summary>A scrolling strip: vertical along a side in landscape, horizontal along the bottom in portrait.</summary>
    private static void Strip(string name, SceneObject canvas, bool portrait, float offset, float thickness, Sprite? panel, string contentName, out SceneObject contentPanel)
    {
        // The strip runs the whole length of its side (less a margin), however tall or wide the free area is.
        var strip = new SceneObject(name, typeof(RectTransform));
        strip.SetParent(canvas, worldPositionStays: false);
        var rt = (RectTransform)strip.Transform;
        if (portrait)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(1, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(-16, thickness);
            rt.AnchoredPosition = new Vector2(0, offset);
        }
        else
        {
            float side = offset > 0 ? 0 : 1;
            rt.AnchorMin = new Vector2(side, 0);
            rt.AnchorMax = new Vector2(side, 1);
            rt.Pivot = new Vector2(side, 0.5f);
            rt.SizeDelta = new Vector2(thickness, -16);
            rt.AnchoredPosition = new Vector2(offset, 0);
        }
        Image(strip, panel);
        strip.AddComponent<RectMask>();
        contentPanel = portrait
            ? Rect(contentName, strip, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(704, thickness))
            : Rect(contentName, strip, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(thickness, 704));
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)contentPanel.Transform;
        scroll.Viewport = (RectTransform)strip.Transform;
        scroll.Horizontal = portrait;
        scroll.Vertical = !portrait;
    }

    /// <summary>A template button of a strip at distance <paramref name="along"/> from the strip's start.</summary>
    private static SceneObject IconButton(string name, SceneObject parent, bool portrait, float along, float size, float iconSize, Sprite? face, AudioSource sfx, AudioClip? tap)
    {
        var b = portrait
            ? Rect(name, parent, new Vector2(0, 0.5f), Center, new Vector2(along, 0), new Vector2(size, size))
            : Rect(name, parent, new Vector2(0.5f, 1), Center, new Vector2(0, -along), new Vector2(size, size));
        Button(b, face, sfx, tap, null);
        var icon = Rect("Icon", b, Center, Center, new Vector2(0, 2), new Vector2(iconSize, iconSize));
        Image(icon, null, raycast: false, preserveAspect: true);
        return b;
    }

    private static void BuildGroupStrip(SceneObject canvas, GameContent content, AudioSource sfx, bool portrait, out SceneObject b0, out SceneObject b1)
    {
        Strip("ScrollRectItemGroups", canvas, portrait, 8, 150, content.PanelStrip, GameDressUp.PanelItemGroupsName, out var panel);
        // A horizontal list is exactly n steps long, so its first button sits half a step in.
        float first = portrait ? GroupStep / 2 : GroupButtonSize / 2 + 8;
        b0 = IconButton(GameDressUp.BtnItemGroup0Name, panel, portrait, first, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItemGroup1Name, panel, portrait, first + GroupStep, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
    }

    private static void BuildItemStrip(SceneObject canvas, GameContent content, AudioSource sfx, bool portrait, out SceneObject b0, out SceneObject b1)
    {
        Strip(GameDressUp.ScrollRectItemsName, canvas, portrait, portrait ? 166 : -8, 170, content.PanelStrip, GameDressUp.PanelItemsName, out var panel);
        float first = portrait ? ItemStep / 2 : ItemButtonSize / 2 + 8;
        b0 = IconButton(GameDressUp.BtnItem0Name, panel, portrait, first, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItem1Name, panel, portrait, first + ItemStep, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
        // Empty until a group is chosen; selecting a group shows the buttons it needs.
        b0.SetActive(false);
        b1.SetActive(false);
    }

    private static SceneObject BuildDollSelection(SceneObject canvas, GameContent content, AudioSource sfx, Catalogue cat, bool portrait, out List<(Button, Doll)> buttons)
    {
        var panel = Fill("PanelDollSelection", canvas);
        // A pink wash rather than a dark one: nothing is wrong, the child is choosing.
        Blocker("Dim", panel, 0.75f, Color.FromHex("#FFD6EA"));
        int n = cat.Dolls.Count;
        // A row of cards on a wide screen; two rows on a tall one.
        int perRow = portrait ? Math.Max(1, (n + 1) / 2) : Math.Max(1, n);
        int rows = (n + perRow - 1) / Math.Max(1, perRow);
        const float spacingX = 245, spacingY = 320;
        var frameSize = new Vector2(Math.Max(560, perRow * spacingX + 60), rows * spacingY + 100);
        var frame = Rect("Frame", panel, Center, Center, Vector2.Zero, frameSize);
        Image(frame, content.PanelDolls);
        buttons = new List<(Button, Doll)>();
        for (int i = 0; i < n; i++)
        {
            var d = cat.Dolls[i];
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, n - row * perRow);
            float x = (col - (inRow - 1) / 2f) * spacingX;
            float y = ((rows - 1) / 2f - row) * spacingY - 4;
            var card = Rect("BtnDoll_" + d.Id, frame, Center, Center, new Vector2(x, y), new Vector2(230, 300));
            var b = Button(card, content.BtnDoll, sfx, content.Tap, null);
            var face = Rect("Portrait", card, Center, Center, new Vector2(0, 4), new Vector2(200, 200));
            Image(face, d.Portrait, raycast: false, preserveAspect: true);
            buttons.Add((b, d.Template));
        }
        return panel;
    }

    private static SceneObject BuildUnequipPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Image itemImage, out Button yes, out Button no)
    {
        var popup = Fill("PopupUnequipQ", canvas);
        Blocker("Dim", popup);
        var panel = Rect("Panel", popup, Center, Center, new Vector2(0, 10), new Vector2(560, 460));
        Image(panel, content.PopupUnequip);
        var img = Rect("ImgItemToUnequip", panel, Center, Center, new Vector2(0, 40), new Vector2(210, 210));
        itemImage = Image(img, null, raycast: false, preserveAspect: true);
        no = Button(Rect("BtnNo", panel, Center, Center, new Vector2(-120, -175), new Vector2(120, 120)), content.BtnNo, sfx, content.Tap, null);
        yes = Button(Rect("BtnYes", panel, Center, Center, new Vector2(120, -175), new Vector2(120, 120)), content.BtnYes, sfx, content.Tap, null);
        return popup;
    }

    private static SceneObject BuildStatusPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Button close)
    {
        var popup = Fill("PopupScreenshot", canvas);
        Blocker("Dim", popup, 0.3f);
        var panel = Rect("Panel", popup, Center, Center, Vector2.Zero, new Vector2(640, 300));
        Image(panel, content.PopupStatus);
        var label = Rect("TextStatus", panel, Center, Center, new Vector2(70, 0), new Vector2(420, 220));
        var t = Label(label, "", 30, TextColor);
        t.Wrap = true;
        close = Button(Rect("BtnClose", panel, Center, Center, new Vector2(292, 124), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnClose, sfx, content.Tap, null);
        return popup;
    }
}
