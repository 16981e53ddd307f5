using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.Ads;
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

        var (canvasObject, canvas, layout) = UiKit.Canvas("Canvas");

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
        var fitter = camObject.AddComponent<StageFitter>();
        fitter.stage = stageRect;
        fitter.focus = cat.DollPosition;

        var groupStrip = BuildGroupStrip(safe, content, sfx, out var groupBtn0, out var groupBtn1);
        var itemStrip = BuildItemStrip(safe, content, sfx, out var itemBtn0, out var itemBtn1);
        var column = Rect("Buttons", safe, Center, Center, Vector2.Zero, Vector2.Zero);

        // What the finger carries goes over the strips and round buttons it crosses; the popups lie above it.
        var carried = Fill("CarriedPicture", safe).AddComponent<CarriedPictureOverlay>();

        var dollPanel = BuildDollSelection(safe, content, sfx, cat, out var dollFrame, out List<(Button Button, Doll Template)> dollButtons);
        var unequip = BuildUnequipPopup(safe, content, sfx, out var itemImage, out var yes, out var no);
        var status = BuildStatusPopup(safe, content, sfx, out var close, out var statusPicture);

        var popups = canvasObject.AddComponent<ScreenPopupLocalize>();
        popups.popupScreenshot = status;
        popups.sfxSource = sfx;
        popups.sndShutter = content.Shutter;
        popups.statusPicture = statusPicture;
        popups.savedPicture = content.SavedCheck;
        popups.failedPicture = content.OopsFace;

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
        game.carriedOverlay = carried;
        game.sfxSource = sfx;
        game.sndEquip = content.Equip;
        game.sndUnequip = content.Unequip;
        game.sndQuestion = content.Tap;
        game.sndStaysOn = content.Tap;
        game.sndGiggle = content.Giggle;
        game.sndTwinkle = content.Twinkle;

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
        var size = new Vector2(RoundButtonSize, RoundButtonSize);
        var musicObject = Rect("BtnMusic", column, Center, Center, Vector2.Zero, size);
        StartScene.MusicButton(musicObject, content, sfx);
        var shot = Rect("BtnScreenshot", column, Center, Center, Vector2.Zero, size);
        Button(shot, content.BtnCamera, sfx, content.Tap, null);
        shot.AddComponent<ScreenshotButton>();
        Button(Rect("BtnReset", column, Center, Center, Vector2.Zero, size), content.BtnReset, sfx, content.Tap, game.OnBtnResetPressed);
        Button(Rect("BtnMoreGames", column, Center, Center, Vector2.Zero, size), content.BtnMoreGames, sfx, content.Tap, game.OnBtnMoreGamesPressed);
        Button(Rect("BtnRate", column, Center, Center, Vector2.Zero, size), content.BtnRate, sfx, content.Tap, game.OnBtnGiveRatingPressed);

        // Popups above every other control, inside the safe area so a banner never hides them.
        dollPanel.SetParent(safe, false);
        unequip.SetParent(safe, false);
        status.SetParent(safe, false);

        // The grown-ups' corner at the top-left of the doll's stage (below the round buttons in portrait, beside the
        // group strip in landscape), above the popups so a parent reaches it while a doll is being chosen too.
        var cornerArea = Fill("GrownUpsArea", safe);
        var cornerRect = (RectTransform)cornerArea.Transform;
        var corner = GrownUpsCorner.Build(cornerArea, new Vector2(12, -12));

        // Every position that depends on the window's shape is set here, at once and again whenever the window
        // changes, so a window turned or resized during play looks as one opened at that size.
        layout.Add(shape =>
        {
            bool portrait = shape.Portrait;
            stageRect.OffsetMin = portrait ? new Vector2(0, 344) : new Vector2(166, 0);
            stageRect.OffsetMax = portrait ? new Vector2(0, -124) : new Vector2(-300, 0);
            cornerRect.OffsetMin = stageRect.OffsetMin;
            cornerRect.OffsetMax = stageRect.OffsetMax;
            corner.PlaceButton(new Vector2(GrownUpsCorner.ButtonLeftClearOfCounter(shape, cornerRect.OffsetMin.X, -cornerRect.OffsetMax.Y, 12), -12));
            PlaceStrip(groupStrip, portrait, 8, GroupStripThickness);
            PlaceStrip(itemStrip, portrait, portrait ? 166 : -8, ItemStripThickness);
            float firstGroup = portrait ? GroupStep / 2 : GroupButtonSize / 2 + 8;
            PlaceIconButton(groupBtn0, portrait, firstGroup, GroupButtonSize);
            PlaceIconButton(groupBtn1, portrait, firstGroup + GroupStep, GroupButtonSize);
            float firstItem = portrait ? ItemStep / 2 : ItemButtonSize / 2 + 8;
            PlaceIconButton(itemBtn0, portrait, firstItem, ItemButtonSize);
            PlaceIconButton(itemBtn1, portrait, firstItem + ItemStep, ItemButtonSize);
            if (portrait)
            {
                Place(column, new Vector2(0.5f, 1), Center, new Vector2(0, -70), new Vector2(5 * 110, RoundButtonSize));
            }
            else
            {
                Place(column, new Vector2(1, 1), Center, new Vector2(-240, -360), new Vector2(RoundButtonSize, 720));
            }

            var at = portrait ? new Vector2(-220, 0) : new Vector2(0, 360 - 64);
            var step = portrait ? new Vector2(110, 0) : new Vector2(0, -102);
            for (int i = 0; i < column.Children.Count; i++)
            {
                ((RectTransform)column.Children[i].Transform).AnchoredPosition = at + step * i;
            }

            ArrangeDollCards(dollFrame, dollButtons.Count, portrait);
            // The copies the screen made from the template buttons follow the templates.
            game.LayOutButtonLists();
        });
    }

    private const float GroupStripThickness = 150, ItemStripThickness = 170;

    /// <summary>A scrolling strip; <see cref="PlaceStrip"/> lays it along its side of the screen.</summary>
    private static SceneObject Strip(string name, SceneObject canvas, Sprite? panel, string contentName, out SceneObject contentPanel)
    {
        var strip = new SceneObject(name, typeof(RectTransform));
        strip.SetParent(canvas, worldPositionStays: false);
        Image(strip, panel);
        strip.AddComponent<RectMask>();
        contentPanel = Rect(contentName, strip, Center, Center, Vector2.Zero, Vector2.Zero);
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Content = (RectTransform)contentPanel.Transform;
        scroll.Viewport = (RectTransform)strip.Transform;
        return strip;
    }

    /// <summary>Vertical along a side in landscape, horizontal along the bottom in portrait.</summary>
    private static void PlaceStrip(SceneObject strip, bool portrait, float offset, float thickness)
    {
        // The strip runs the whole length of its side (less a margin), however tall or wide the free area is.
        if (portrait)
        {
            Anchor(strip, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, offset), new Vector2(-16, thickness));
        }
        else
        {
            float side = offset > 0 ? 0 : 1;
            Anchor(strip, new Vector2(side, 0), new Vector2(side, 1), new Vector2(side, 0.5f), new Vector2(offset, 0), new Vector2(thickness, -16));
        }

        var scroll = strip.GetComponent<ScrollRect>()!;
        var content = scroll.Content!.SceneObject;
        var size = ((RectTransform)content.Transform).SizeDelta;
        // The length along the strip is the list's (the screen sizes it to its buttons); only the axis turns.
        float length = scroll.Horizontal ? size.X : size.Y;
        if (portrait)
        {
            Place(content, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(length, thickness));
        }
        else
        {
            Place(content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(thickness, length));
        }

        scroll.Horizontal = portrait;
        scroll.Vertical = !portrait;
    }

    /// <summary>A template button of a strip; <see cref="PlaceIconButton"/> puts it along the strip.</summary>
    private static SceneObject IconButton(string name, SceneObject parent, float size, float iconSize, Sprite? face, AudioSource sfx, AudioClip? tap)
    {
        var b = Rect(name, parent, Center, Center, Vector2.Zero, new Vector2(size, size));
        Button(b, face, sfx, tap, null);
        var icon = Rect("Icon", b, Center, Center, new Vector2(0, 2), new Vector2(iconSize, iconSize));
        Image(icon, null, raycast: false, preserveAspect: true);
        return b;
    }

    /// <summary>A strip's button at distance <paramref name="along"/> from the strip's start.</summary>
    private static void PlaceIconButton(SceneObject b, bool portrait, float along, float size)
    {
        if (portrait)
        {
            Place(b, new Vector2(0, 0.5f), Center, new Vector2(along, 0), new Vector2(size, size));
        }
        else
        {
            Place(b, new Vector2(0.5f, 1), Center, new Vector2(0, -along), new Vector2(size, size));
        }
    }

    private static SceneObject BuildGroupStrip(SceneObject canvas, GameContent content, AudioSource sfx, out SceneObject b0, out SceneObject b1)
    {
        var strip = Strip("ScrollRectItemGroups", canvas, content.PanelStrip, GameDressUp.PanelItemGroupsName, out var panel);
        // A horizontal list is exactly n steps long, so its first button sits half a step in.
        b0 = IconButton(GameDressUp.BtnItemGroup0Name, panel, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItemGroup1Name, panel, GroupButtonSize, 90, content.BtnGroup, sfx, content.Tap);
        return strip;
    }

    private static SceneObject BuildItemStrip(SceneObject canvas, GameContent content, AudioSource sfx, out SceneObject b0, out SceneObject b1)
    {
        var strip = Strip(GameDressUp.ScrollRectItemsName, canvas, content.PanelStrip, GameDressUp.PanelItemsName, out var panel);
        b0 = IconButton(GameDressUp.BtnItem0Name, panel, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
        b1 = IconButton(GameDressUp.BtnItem1Name, panel, ItemButtonSize, 108, content.BtnItem, sfx, content.Tap);
        // Empty until a group is chosen; selecting a group shows the buttons it needs.
        b0.SetActive(false);
        b1.SetActive(false);
        return strip;
    }

    private const float CardSpacingX = 245, CardSpacingY = 320;

    private static SceneObject BuildDollSelection(SceneObject canvas, GameContent content, AudioSource sfx, Catalogue cat, out SceneObject frame, out List<(Button, Doll)> buttons)
    {
        var panel = Fill("PanelDollSelection", canvas);
        // A pink wash rather than a dark one: nothing is wrong, the child is choosing.
        Blocker("Dim", panel, 0.75f, Color.FromHex("#FFD6EA"));
        frame = Rect("Frame", panel, Center, Center, Vector2.Zero, Vector2.One);
        Image(frame, content.PanelDolls);
        frame.AddComponent<FitInParent>();
        buttons = new List<(Button, Doll)>();
        for (int i = 0; i < cat.Dolls.Count; i++)
        {
            var d = cat.Dolls[i];
            var card = Rect("BtnDoll_" + d.Id, frame, Center, Center, Vector2.Zero, new Vector2(230, 300));
            var b = Button(card, content.BtnDoll, sfx, content.Tap, null);
            var face = Rect("Portrait", card, Center, Center, new Vector2(0, 4), new Vector2(200, 200));
            Image(face, d.Portrait, raycast: false, preserveAspect: true);
            buttons.Add((b, d.Template));
        }

        return panel;
    }

    /// <summary>A row of cards on a wide screen, two rows on a tall one; the frame shrinks to fit what is left.</summary>
    private static void ArrangeDollCards(SceneObject frame, int n, bool portrait)
    {
        int perRow = portrait ? Math.Max(1, (n + 1) / 2) : Math.Max(1, n);
        int rows = (n + perRow - 1) / perRow;
        Place(frame, Center, Center, Vector2.Zero, new Vector2(Math.Max(560, perRow * CardSpacingX + 60), rows * CardSpacingY + 100));
        for (int i = 0; i < n && i < frame.Children.Count; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, n - row * perRow);
            float x = (col - (inRow - 1) / 2f) * CardSpacingX;
            float y = ((rows - 1) / 2f - row) * CardSpacingY - 4;
            ((RectTransform)frame.Children[i].Transform).AnchoredPosition = new Vector2(x, y);
        }

        frame.GetComponent<FitInParent>()?.Fit();
    }

    private static SceneObject BuildUnequipPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Image itemImage, out Button yes, out Button no)
    {
        var popup = Fill("PopupUnequipQ", canvas);
        Blocker("Dim", popup);
        var panel = Rect("Panel", popup, Center, Center, new Vector2(0, 10), new Vector2(560, 460));
        Image(panel, content.PopupUnequip);
        panel.AddComponent<FitInParent>();
        var img = Rect("ImgItemToUnequip", panel, Center, Center, new Vector2(0, 40), new Vector2(210, 210));
        itemImage = Image(img, null, raycast: false, preserveAspect: true);
        no = Button(Rect("BtnNo", panel, Center, Center, new Vector2(-120, -175), new Vector2(120, 120)), content.BtnNo, sfx, content.Tap, null);
        yes = Button(Rect("BtnYes", panel, Center, Center, new Vector2(120, -175), new Vector2(120, 120)), content.BtnYes, sfx, content.Tap, null);
        return popup;
    }

    // A picture in the card's round well (a tick, or the puzzled face), the grown-ups' sentence small below it.
    private static SceneObject BuildStatusPopup(SceneObject canvas, GameContent content, AudioSource sfx, out Button close, out Image picture)
    {
        var popup = Fill("PopupScreenshot", canvas);
        Blocker("Dim", popup, 0.3f);
        var panel = Rect("Panel", popup, Center, Center, new Vector2(0, 10), new Vector2(560, 460));
        Image(panel, content.PopupUnequip);
        panel.AddComponent<FitInParent>();
        var img = Rect("ImgStatus", panel, Center, Center, new Vector2(0, 40), new Vector2(220, 220));
        picture = Image(img, null, raycast: false, preserveAspect: true);
        var label = Rect("TextStatus", panel, Center, Center, new Vector2(0, -150), new Vector2(440, 90));
        var t = Label(label, "", 22, TextColor);
        t.Wrap = true;
        close = Button(Rect("BtnClose", panel, Center, Center, new Vector2(232, 182), new Vector2(RoundButtonSize, RoundButtonSize)), content.BtnClose, sfx, content.Tap, null);
        return popup;
    }
}
