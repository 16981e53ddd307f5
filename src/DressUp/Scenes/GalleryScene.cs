/*
 * Builds one screen of widget samples in code, at fixed canvas coordinates. Register only stores a
 * callback, and each load of the scene then runs Build, which makes the camera and canvas and
 * calls one Build method per section. GalleryStates is attached before the sections so that they
 * can hand it the widgets to be pressed, scrolled or selected; its Start applies those states
 * afterwards. Sprites live in world space and ImmediateSample draws in screen pixels, so both
 * convert from the canvas units of Reference. A change to Reference or the camera size therefore
 * has to be carried through to those conversions.
 */
using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using PastelPaw.Monetization.CrossPromo;

namespace DressUp.Scenes;

/// <summary>
/// The widget gallery, a maintainer's tool: every UI element in its states, sprites of several sorting orders
/// overlapping, and the install caption in every language of its table, on one portrait screen (540 x 960 canvas
/// units; the bottom 100 stay free for the game's banner ad, which the ad layer shows on every screen). Run it with
/// <c>--scene Gallery</c>; the CI takes its screenshot.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Background of the whole screen (the camera's), also read by the screenshot test.</summary>
    public static readonly Color Background = new(0.96f, 0.94f, 0.98f);

    /// <summary>A pure colour swatch in the top-right corner, for checking a screenshot's colours.</summary>
    public static readonly Color Swatch = new(1f, 0f, 1f);

    /// <summary>Canvas units of the gallery's layout (the default window's pixels).</summary>
    public static readonly Vector2 Reference = new(540, 960);

    /// <summary>Where the swatch lies, in canvas units from the top-left corner.</summary>
    public static readonly Rect SwatchRect = new(508, 6, 26, 26);

    private static readonly Color Ink = new(0.18f, 0.12f, 0.24f);
    /// <summary>
    /// Backing colour placed behind samples that leave part of their area empty, so the uncovered
    /// or unfilled part stays visible against the background.
    /// </summary>
    private static readonly Color Frame = new(0.85f, 0.8f, 0.9f);
    private static readonly Color Accent = new(0.93f, 0.45f, 0.66f);

    /// <summary>Registers the scene "Gallery".</summary>
    public static void Register(Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(Name, _ => Build());
    }

    private static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // Half the visible height in world units: 9.6 units cover the 960 canvas units, which
        // gives the 100 per unit that AddSprite divides by. Changing this alone would shift the
        // sprites away from their captions.
        camera.OrthographicSize = 4.8f;
        camera.BackgroundColor = Background;

        // At the 540 x 960 shape the width and height ratios are equal, so the even blend has no
        // effect. At another shape the canvas scale differs from the height-only scale used by
        // ImmediateSample, and the two layouts drift apart.
        var canvas = UiFactory.CreateCanvas("Gallery", referenceResolution: Reference, matchWidthOrHeight: 0.5f);
        var root = canvas.SceneObject;
        // Created before the sections because BuildButtons and BuildScrollAndInput store their
        // widgets in it; its Start skips whatever is still null.
        var states = root.AddComponent<GalleryStates>();

        Label(root, "Widget gallery", new Rect(8, 4, 300, 30), 22, TextAnchor.MiddleLeft, bold: true);
        Place(UiFactory.CreateImage(root, "Swatch", null, Swatch).SceneObject, SwatchRect);
        root.AddComponent<ImmediateSample>();

        BuildButtons(root, states);
        BuildImages(root);
        BuildAlignments(root);
        BuildScrollAndInput(root, states);
        BuildSprites(root);
        BuildInstallGrid(root);
        BuildFakeAdWindow(root);
    }

    private static void BuildButtons(SceneObject root, GalleryStates states)
    {
        string[] titles = new[] { "Normal", "Pressed", "Disabled" };
        // The index chooses the state: 0 is left alone, 1 is handed over to be pressed, 2 is made
        // non-interactable. Reordering the titles would put the wrong caption on a state.
        for (int i = 0; i < titles.Length; i++)
        {
            var b = UiFactory.CreateButton(root, "Button " + titles[i], titles[i], new Vector2(164, 36), color: Accent, fontSize: 18);
            // Columns start at x = 8, 184 and 360. The 176 step leaves a gap of 12 after each
            // 164-wide button, and the last one ends at 524.
            Place(b.SceneObject, new Rect(8 + (i * 176), 34, 164, 36));
            b.SceneObject.GetComponentInChildren<Text>()!.Color = Color.White;
            if (i == 1)
            {
                // Held down for show: it takes no hits, so no real press ever lets it go.
                b.TargetGraphic!.RaycastTarget = false;
                // Only stored here; GalleryStates.Start sends the pointer-down, with no pointer-up
                // to follow.
                states.Held = b;
            }
            else if (i == 2)
            {
                b.Interactable = false;
            }
        }
    }

    private static void BuildImages(SceneObject root)
    {
        var doll = Sprite.FromResource("Game/dolls/doll_maya_portrait.png");
        var wide = Sprite.FromResource("Game/ui/btn_doll.png");
        float y = 76f;
        Caption(root, "simple", new Rect(8, y + 66, 64, 14));
        Place(UiFactory.CreateImage(root, "Simple", doll).SceneObject, new Rect(8, y, 64, 64));

        Caption(root, "aspect", new Rect(78, y + 66, 92, 14));
        Place(UiFactory.CreateImage(root, "Aspect frame", null, Frame).SceneObject, new Rect(78, y, 92, 64));
        var aspect = UiFactory.CreateImage(root, "Aspect", wide);
        // The picture keeps its proportions inside the 92 x 64 area, so the frame placed behind it
        // at the same rectangle shows the space left over.
        aspect.PreserveAspect = true;
        Place(aspect.SceneObject, new Rect(78, y, 92, 64));

        float[] amounts = new[] { 0.25f, 0.5f, 0.8f };
        for (int i = 0; i < amounts.Length; i++)
        {
            // Gives x = 178, 240 and 302. The last 56-wide sample ends at 358, just before the
            // bars at 366.
            int x = 178 + (i * 62);
            Caption(root, $"radial {amounts[i]:0.##}", new Rect(x - 2, y + 66, 62, 14));
            // Created before the radial picture so that it lies behind it and shows through where
            // the fill leaves the picture out.
            Place(UiFactory.CreateImage(root, "Radial frame", null, Frame).SceneObject, new Rect(x, y, 56, 56));
            var radial = UiFactory.CreateImage(root, "Radial", doll);
            radial.Type = Image.ImageType.Filled;
            radial.FillMethod = Image.FillMethodType.Radial360;
            radial.FillOrigin = 2;
            radial.FillAmount = amounts[i];
            Place(radial.SceneObject, new Rect(x, y, 56, 56));
        }

        for (int i = 0; i < amounts.Length; i++)
        {
            var bar = UiFactory.CreateProgressBar(root, "Horizontal", new Vector2(90, 12), Frame, Accent);
            bar.FillAmount = amounts[i];
            // The factory returns the filling image, while its parent is the whole bar, so the
            // parent is what gets positioned. Placing the returned image instead would move the
            // fill out of its track.
            Place(bar.SceneObject.Parent!, new Rect(366, y + 4 + (i * 20), 90, 12));
        }

        Caption(root, "horizontal", new Rect(366, y + 66, 90, 14));
        for (int i = 0; i < amounts.Length; i++)
        {
            var back = UiFactory.CreateImage(root, "Vertical frame", null, Frame);
            Place(back.SceneObject, new Rect(466 + (i * 22), y, 14, 64));
            var fill = UiFactory.CreateImage(back.SceneObject, "Fill", null, Accent);
            // The fill covers its frame completely and FillAmount then cuts it down, so 0.25 of
            // the 64-high frame shows 16 units of accent colour.
            UiFactory.Stretch(fill.SceneObject);
            fill.Type = Image.ImageType.Filled;
            fill.FillMethod = Image.FillMethodType.Vertical;
            fill.FillAmount = amounts[i];
        }

        Caption(root, "vertical", new Rect(462, y + 66, 74, 14));
    }

    private static void BuildAlignments(SceneObject root)
    {
        // The values come sorted by their numeric value, which decides the cell each alignment
        // lands in.
        var anchors = Enum.GetValues<TextAnchor>();
        for (int i = 0; i < anchors.Length; i++)
        {
            // Cells run left to right in threes: index 4 has column 1 and row 1, giving x = 184
            // and y = 189. Nine values fill three rows ending at 244, just above the next section
            // at 248, so a fourth row would run into it.
            var cell = new Rect(8 + ((i % 3) * 176), 160 + ((i / 3) * 29), 170, 26);
            Place(UiFactory.CreateImage(root, "Align frame", null, Frame).SceneObject, cell);
            // The text area is slightly smaller than its frame, so text aligned to an edge does
            // not touch the border.
            Label(root, anchors[i].ToString(), new Rect(cell.X + 3, cell.Y + 1, cell.Width - 6, cell.Height - 2), 12, anchors[i]);
        }
    }

    private static void BuildScrollAndInput(SceneObject root, GalleryStates states)
    {
        const float y = 248;
        Caption(root, "scroll view (drag or wheel)", new Rect(8, y, 258, 14));
        var scroll = UiFactory.CreateScrollView(root, "Scroll", new Vector2(258, 100));
        Place(scroll.SceneObject, new Rect(8, y + 16, 258, 100));
        scroll.SceneObject.GetComponent<Image>()!.Color = Frame;
        var content = scroll.Content!;
        // Twelve rows of 28 make 336 units of content in a view 100 high, which is what gives the
        // list something to scroll. The loop below repeats both numbers, so change them together.
        content.SizeDelta = new Vector2(0, 12 * 28);
        for (int i = 0; i < 12; i++)
        {
            var row = UiFactory.CreateImage(content.SceneObject, "Row", null, i % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.98f, 0.88f, 0.93f));
            // Anchored at the content's top-left corner, where y grows upwards, hence the negative
            // offset. Row 12 starts at -308 and ends at -334, and the 26-high rows leave a gap of
            // 2 between them.
            UiFactory.Place(row.SceneObject, new Vector2(0, 1), new Vector2(0, 1), new Vector2(4, -i * 28), new Vector2(250, 26));
            var text = UiFactory.CreateText(row.SceneObject, "Label", $"Row {i + 1}", 15, TextAnchor.MiddleLeft, Ink);
            UiFactory.Inset(text.SceneObject, 6);
        }

        states.Scroll = scroll;

        Caption(root, "input field (selected text)", new Rect(274, y, 258, 14));
        var field = UiFactory.CreateInputField(root, "Input", new Vector2(258, 100), multiLine: true, fontSize: 15, placeholder: "Type here", padding: 8);
        Place(field.SceneObject, new Rect(274, y + 16, 258, 100));
        // The opening words must stay "Select me", because GalleryStates.Start selects by the
        // length of that phrase. The last line mixes Cyrillic, Arabic and Japanese, so the sample
        // also exercises several scripts and right-to-left text.
        field.SetTextWithoutNotify("Select me, then Ctrl+C.\nPaste with Ctrl+V.\nСлова, كلمات, 単語");
        field.TextComponent!.Color = Ink;
        states.Field = field;
    }

    private static void BuildSprites(SceneObject root)
    {
        const float y = 368;
        Caption(root, "sprites by sorting order (0, 2, 1) and a flipped, tinted one", new Rect(8, y, 524, 14));
        string[] names = new[] { "amara", "lily", "rosie" };
        // The middle sprite has the highest order, so it covers both neighbours although the third
        // is created after it. Creation order alone would give a different picture, which makes a
        // sorting mistake visible. The caption above repeats these numbers.
        int[] orders = new[] { 0, 2, 1 };
        for (int i = 0; i < names.Length; i++)
        {
            float x = 110f + (i * 46f);
            AddSprite("Sprite " + names[i], "Game/dolls/doll_" + names[i] + "_portrait.png", x, y + 58, orders[i], flip: false, Color.White);
            Label(root, "order " + orders[i], new Rect(x - 23, y + 92, 46, 14), 11, TextAnchor.MiddleCenter);
        }

        AddSprite("Sprite flipped", "Game/dolls/doll_lily_portrait.png", 420, y + 58, 0, flip: true, new Color(0.7f, 0.85f, 1f, 0.85f));
        Label(root, "flip x, tint", new Rect(380, y + 92, 80, 14), 12, TextAnchor.MiddleCenter);
    }

    private static void BuildInstallGrid(SceneObject root)
    {
        const float top = 478;
        Caption(root, "\"Install\" in every language of the install caption", new Rect(8, top, 524, 14));
        var table = IndependentTranslationForInstall.CreateInstallTable();
        int i = 0;
        foreach (var (code, word) in table)
        {
            // Three columns again, with rows 28 apart starting at y = 494. Entry 36 ends at 828,
            // above the ad window at 830; entry 37 would land to the left of that window and entry
            // 38 would overlap it.
            var cell = new Rect(8 + ((i % 3) * 176), top + 16 + ((i / 3) * 28), 170, 26);
            Place(UiFactory.CreateImage(root, "Language frame", null, new Color(1f, 1f, 1f, 0.9f)).SceneObject, cell);
            Label(root, code, new Rect(cell.X + 4, cell.Y, 54, cell.Height), 12, TextAnchor.MiddleLeft);
            // The word starts 60 units in, past the 54-wide code, and keeps 4 units free on the
            // right, so it has 106 units. Labels do not wrap, so a longer word stays on one line.
            Label(root, word, new Rect(cell.X + 60, cell.Y, cell.Width - 64, cell.Height), 16, TextAnchor.MiddleLeft);
            i++;
        }
    }

    /// <summary>
    /// The fake ad window of development setups, as a small rewarded one: its bar fills over 2 s while the close
    /// button waits; closing it shows it again, so the bar runs once more.
    /// </summary>
    private static void BuildFakeAdWindow(SceneObject root)
    {
        var cell = new Rect(184, 830, 348, 40);
        var frame = UiFactory.CreateImage(root, "EditorAdsWindow", null, new Color(0.16f, 0.16f, 0.2f));
        Place(frame.SceneObject, cell);
        var window = frame.SceneObject.AddComponent<PastelPaw.Monetization.DevTools.EditorAdsWindow>();
        window._adsType = PastelPaw.Monetization.Ads.AdsType.Reward;

        var name = UiFactory.CreateText(frame.SceneObject, "Label", "Fake ad", 13, TextAnchor.MiddleLeft, Color.White);
        // Offsets in this window count from the frame's left edge at mid-height: label 8 to 64,
        // track 66 to 158, link 166 to 272. The close button hangs from the right edge and covers
        // 282 to 342 of the 348 units.
        UiFactory.Place(name.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(56, 30));
        var track = UiFactory.CreateImage(frame.SceneObject, "Track", null, new Color(1f, 1f, 1f, 0.2f));
        UiFactory.Place(track.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(66, 0), new Vector2(92, 10));
        var bar = UiFactory.CreateImage(track.SceneObject, "ProgressBar", null, Accent);
        UiFactory.Stretch(bar.SceneObject);
        ((RectTransform)bar.SceneObject.Transform).Pivot = new Vector2(0, 0.5f);
        // With the pivot at its left edge, the bar keeps its left end fixed when its horizontal
        // scale changes, and only the right end moves.
        window._progressBar = bar.SceneObject.Transform;

        var link = UiFactory.CreateButton(frame.SceneObject, "Link", "our games", new Vector2(110, 32), color: Color.Clear, fontSize: 15);
        UiFactory.Place(link.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(166, 0), new Vector2(106, 32));
        window._linkText = link.SceneObject.GetComponentInChildren<Text>();
        window._linkText!.Color = Color.Black;
        link.TargetGraphic!.Color = new Color(1f, 1f, 1f, 0.85f);
        link.OnClick.AddListener(window.OnLinkClick);

        var close = UiFactory.CreateButton(frame.SceneObject, "Close", "Close", new Vector2(60, 32), color: Accent, fontSize: 15);
        UiFactory.Place(close.SceneObject, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(60, 32));
        close.SceneObject.GetComponentInChildren<Text>()!.Color = Color.White;
        close.OnClick.AddListener(window.Close);
        // The bar shows the wait; the button keeps its look meanwhile, so the gallery's picture does not depend on how
        // fast the first frames come (the wait runs in real time).
        close.Colors = close.Colors with { DisabledColor = close.Colors.NormalColor };
        window._closeButton = close;
        // Comes last, so the ads type, bar, link text and close button are all assigned before the
        // window starts. The callback ignores its argument and shows this same window again.
        window.Init(null, _ => window.Show());
    }

    /// <summary>A world sprite seen at a canvas point (100 world pixels per unit through the 4.8 camera).</summary>
    private static void AddSprite(string name, string picture, float x, float y, int order, bool flip, Color tint)
    {
        var o = new SceneObject(name);
        // Moves the origin from the top-left corner to the screen's centre and turns y upwards.
        // Canvas point (420, 426) becomes ((420 - 270) / 100, (480 - 426) / 100) = (1.5, 0.54).
        o.Transform.LocalPosition = new Vector3((x - (Reference.X / 2f)) / 100f, ((Reference.Y / 2f) - y) / 100f, 0f);
        o.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromResource(picture);
        r.SortingOrder = order;
        r.FlipX = flip;
        r.Color = tint;
    }

    /// <summary>
    /// Returns the text so that a caller can restyle it, as Caption does with the colour.
    /// </summary>
    private static Text Label(SceneObject parent, string value, Rect r, int size, TextAnchor alignment, bool bold = false)
    {
        var t = UiFactory.CreateText(parent, "Label", value, size, alignment, Ink);
        t.Bold = bold;
        t.Wrap = false;
        Place(t.SceneObject, r);
        return t;
    }

    private static void Caption(SceneObject parent, string value, Rect r) =>
        Label(parent, value, r, 11, TextAnchor.MiddleLeft).Color = new Color(0.45f, 0.38f, 0.52f);

    /// <summary>Anchors an element at the canvas's top-left corner: <paramref name="r"/> in units from there, y down.</summary>
    private static void Place(SceneObject o, Rect r) =>
        UiFactory.Place(o, new Vector2(0, 1), new Vector2(0, 1), new Vector2(r.X, -r.Y), new Vector2(r.Width, r.Height));
}

/// <summary>Puts the gallery's samples into the states they show once the UI is live.</summary>
internal sealed class GalleryStates : Behaviour
{
    public Button? Held { get; set; }

    public ScrollRect? Scroll { get; set; }

    public InputField? Field { get; set; }

    protected override void Start()
    {
        // Without a current event system there is no pointer data to press with, so the button
        // simply keeps its normal look.
        if (EventSystem.CurrentOf(SceneObject.Engine!) is { } events)
        {
            Held?.OnPointerDown(events.PointerData);
        }

        if (Scroll is not null)
        {
            // A position between the two ends shows the list in mid-scroll rather than resting at
            // an edge.
            Scroll.VerticalNormalizedPosition = 0.55f;
        }

        if (Field is not null)
        {
            // The field is activated first and the selection set afterwards, so the range below is
            // the last one requested here.
            Field.ActivateInputField();
            Field.SelectionAnchorPosition = 0;
            // The range runs from 0 to 9, which covers exactly the first words of the text set in
            // BuildScrollAndInput.
            Field.SelectionFocusPosition = "Select me".Length;
        }
    }
}

/// <summary>The immediate-mode pass: a box and a label drawn from OnGUI over everything else.</summary>
internal sealed class ImmediateSample : Behaviour
{
    protected override void OnGUI()
    {
        // Immediate-mode drawing uses screen pixels, so every canvas number is multiplied by this.
        // On a screen 1920 high the scale is 2: the box lies at (720, 12), measures 280 x 52 and
        // uses font size 24.
        float scale = SceneObject.Engine!.Screen.Height / GalleryScene.Reference.Y;
        Gui.Depth = 0;
        Gui.FontSize = (int)MathF.Round(12 * scale);
        Gui.Box(new Rect(360 * scale, 6 * scale, 140 * scale, 26 * scale), "OnGUI box");
    }
}
