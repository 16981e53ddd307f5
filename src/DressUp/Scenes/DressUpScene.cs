using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.GameScreen;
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
        GameContent content = GameContent.For(engine);
        Catalogue cat = content.Catalogue;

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

        var (canvasObject, canvas) = UiKit.Canvas("Canvas");

        // Camera last among the world objects, so everything it looks up exists when it wakes.
        var camObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.BackgroundColor = SkyColor;
        camObject.Transform.Position = new Vector3(0, 0, -10);
        camObject.AddComponent<AudioSource>().PlayOnAwake = false;
        var touch = camObject.AddComponent<TouchScreen>();
        touch.rootUICanvas = canvas;

        BuildGroupStrip(canvasObject, content, sfx, out SceneObject groupBtn0, out SceneObject groupBtn1);
        BuildItemStrip(canvasObject, content, sfx, out SceneObject itemBtn0, out SceneObject itemBtn1);
        SceneObject column = Rect("Buttons", canvasObject, new Vector2(1, 1), Center, new Vector2(-240, -360), new Vector2(RoundButtonSize, 720));

        SceneObject dollPanel = BuildDollSelection(canvasObject, content, sfx, cat, out List<(Button Button, Doll Template)> dollButtons);
        SceneObject unequip = BuildUnequipPopup(canvasObject, content, sfx, out Image itemImage, out Button yes, out Button no);
        SceneObject status = BuildStatusPopup(canvasObject, content, sfx, out Button close);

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
            button.OnClick.AddListener(() => game.StartGameWithDoll(template));
        yes.OnClick.AddListener(() => game.OnUnequipItemA(true));
        no.OnClick.AddListener(() => game.OnUnequipItemA(false));
        close.OnClick.AddListener(popups.CloseScreenshotStatusPopup);

        // The round buttons, top to bottom: music, picture, start over, more games, rating.
        float y = 360 - 64;
        SceneObject musicObject = Rect("BtnMusic", column, Center, Center, new Vector2(0, y), new Vector2(RoundButtonSize, RoundButtonSize));
        StartScene.MusicButton(musicObject, content, sfx);
        y -= 108;
        SceneObject shot = Rect("BtnScreenshot", column, Center, Center, new Vector2(0, y), new Vector2(RoundButtonSize, RoundButtonSize));
        Button(shot, content.BtnCamera, sfx, content.Tap, null);
        shot.AddComponent<ScreenshotButton>();
        y -= 108;
        Button(Rect("BtnReset", column, Center, Center, new Vector2(0, y), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnReset, sfx, content.Tap, game.OnBtnResetPressed);
        y -= 108;
        Button(Rect("BtnMoreGames", column, Center, Center, new Vector2(0, y), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnMoreGames, sfx, content.Tap, game.OnBtnMoreGamesPressed);
        y -= 108;
        Button(Rect("BtnRate", column, Center, Center, new Vector2(0, y), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnRate, sfx, content.Tap, game.OnBtnGiveRatingPressed);

        // Popups above everything else on the canvas.
        dollPanel.SetParent(canvasObject, false);
        unequip.SetParent(canvasObject, false);
        status.SetParent(canvasObject, false);
    }

    private static SceneObject Strip(string name, SceneObject canvas, Vector2 anchor, float x, float width, Sprite? panel, string contentName, out SceneObject contentPanel)
    {
        SceneObject strip = Rect(name, canvas, anchor, new Vector2(anchor.X, 0.5f), new Vector2(x, 0), new Vector2(width, 704));
        Image(strip, panel);
        strip.AddComponent<RectMask>();
        contentPanel = Rect(contentName, strip, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(width, 704));
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)contentPanel.Transform;
        scroll.Viewport = (RectTransform)strip.Transform;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        return strip;
    }

    private static SceneObject IconButton(string name, SceneObject parent, float y, float size, float iconSize, Sprite? face, AudioSource sfx, AudioClip? tap)
    {
        SceneObject b = Rect(name, parent, new Vector2(0.5f, 1), Center, new Vector2(0, y), new Vector2(size, size));
        Button(b, face, sfx, tap, null);
        SceneObject icon = Rect("Icon", b, Center, Center, new Vector2(0, 2), new Vector2(iconSize, iconSize));
        Image(icon, null, raycast: false, preserveAspect: true);
        return b;
    }

    private static void BuildGroupStrip(SceneObject canvas, GameContent content, AudioSource sfx, out SceneObject b0, out SceneObject b1)
    {
        Strip("ScrollRectItemGroups", canvas, new Vector2(0, 0.5f), 8, 150, content.PanelStrip, GameDressUp.PanelItemGroupsName, out SceneObject panel);
        float y0 = -6 - GroupButtonSize / 2 - 8;
        b0 = IconButton(GameDressUp.BtnItemGroup0Name, panel, y0, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItemGroup1Name, panel, y0 - GroupStep, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
    }

    private static void BuildItemStrip(SceneObject canvas, GameContent content, AudioSource sfx, out SceneObject b0, out SceneObject b1)
    {
        Strip(GameDressUp.ScrollRectItemsName, canvas, new Vector2(1, 0.5f), -8, 170, content.PanelStrip, GameDressUp.PanelItemsName, out SceneObject panel);
        float y0 = -6 - ItemButtonSize / 2 - 8;
        b0 = IconButton(GameDressUp.BtnItem0Name, panel, y0, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItem1Name, panel, y0 - ItemStep, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
    }

    private static SceneObject BuildDollSelection(SceneObject canvas, GameContent content, AudioSource sfx, Catalogue cat, out List<(Button, Doll)> buttons)
    {
        SceneObject panel = Fill("PanelDollSelection", canvas);
        Blocker("Dim", panel, 0.35f);
        SceneObject frame = Rect("Frame", panel, Center, Center, Vector2.Zero, new Vector2(1040, 560));
        Image(frame, content.PanelDolls);
        buttons = new List<(Button, Doll)>();
        int n = cat.Dolls.Count;
        const float spacing = 245;
        for (int i = 0; i < n; i++)
        {
            DollEntry d = cat.Dolls[i];
            float x = (i - (n - 1) / 2f) * spacing;
            SceneObject card = Rect("BtnDoll_" + d.Id, frame, Center, Center, new Vector2(x, -4), new Vector2(230, 300));
            Button b = Button(card, content.BtnDoll, sfx, content.Tap, null);
            SceneObject portrait = Rect("Portrait", card, Center, Center, new Vector2(0, 4), new Vector2(200, 200));
            Image(portrait, d.Portrait, raycast: false, preserveAspect: true);
            buttons.Add((b, d.Template));
        }
        return panel;
    }

    private static SceneObject BuildUnequipPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Image itemImage, out Button yes, out Button no)
    {
        SceneObject popup = Fill("PopupUnequipQ", canvas);
        Blocker("Dim", popup);
        SceneObject panel = Rect("Panel", popup, Center, Center, new Vector2(0, 10), new Vector2(560, 460));
        Image(panel, content.PopupUnequip);
        SceneObject img = Rect("ImgItemToUnequip", panel, Center, Center, new Vector2(0, 40), new Vector2(210, 210));
        itemImage = Image(img, null, raycast: false, preserveAspect: true);
        no = Button(Rect("BtnNo", panel, Center, Center, new Vector2(-120, -175), new Vector2(120, 120)), content.BtnNo, sfx, content.Tap, null);
        yes = Button(Rect("BtnYes", panel, Center, Center, new Vector2(120, -175), new Vector2(120, 120)), content.BtnYes, sfx, content.Tap, null);
        return popup;
    }

    private static SceneObject BuildStatusPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Button close)
    {
        SceneObject popup = Fill("PopupScreenshot", canvas);
        Blocker("Dim", popup, 0.3f);
        SceneObject panel = Rect("Panel", popup, Center, Center, Vector2.Zero, new Vector2(640, 300));
        Image(panel, content.PopupStatus);
        SceneObject label = Rect("TextStatus", panel, Center, Center, new Vector2(70, 0), new Vector2(420, 220));
        Text t = Label(label, "", 30, TextColor);
        t.Wrap = true;
        close = Button(Rect("BtnClose", panel, Center, Center, new Vector2(292, 124), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnClose, sfx, content.Tap, null);
        return popup;
    }
}
