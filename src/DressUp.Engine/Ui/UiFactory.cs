using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// Builds the common UI pieces in code. Every method works under a live parent and inside a template alike; sizes
/// are canvas units.
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// A root canvas with a scaler and a raycaster, at the root of the active scene (or under
    /// <paramref name="parent"/>). With a reference resolution the scaler scales with the screen size, matching
    /// width or height by <paramref name="matchWidthOrHeight"/>; without one it keeps a constant pixel size. An event
    /// system is added to the scene when it has none (not for templates).
    /// </summary>
    public static Canvas CreateCanvas(
        string name = "Canvas",
        SceneObject? parent = null,
        int sortingOrder = 0,
        Vector2? referenceResolution = null,
        float matchWidthOrHeight = 0.5f,
        bool withEventSystem = true)
    {
        var obj = SceneObject.CreateUi(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        if (referenceResolution is { } reference)
        {
            scaler.UiScaleMode = UiScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = reference;
            scaler.ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
            scaler.MatchWidthOrHeight = matchWidthOrHeight;
        }

        obj.AddComponent<GraphicRaycaster>();
        if (withEventSystem && obj.Scene is not null)
        {
            EnsureEventSystem();
        }

        return canvas;
    }

    /// <summary>The scene's event system; one is made at the root of the active scene when there is none.</summary>
    public static EventSystem EnsureEventSystem()
    {
        var existing = SceneObject.FindObjectOfType<EventSystem>(includeInactive: true);
        if (existing is not null)
        {
            return existing;
        }

        return new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An image (a plain rectangle of <paramref name="color"/> without a sprite).</summary>
    public static Image CreateImage(SceneObject parent, string name, Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var obj = SceneObject.CreateUi(name, parent);
        if (size is { } s)
        {
            Rect(obj).SizeDelta = s;
        }

        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A text label. Labels do not take pointer hits, so they never block what lies under them.</summary>
    public static Text CreateText(
        SceneObject parent,
        string name,
        string value,
        int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        Color? color = null,
        Vector2? size = null)
    {
        var obj = SceneObject.CreateUi(name, parent);
        if (size is { } s)
        {
            Rect(obj).SizeDelta = s;
        }

        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.Black;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A button: a background image (its target graphic) and, when <paramref name="label"/> is given, a label child
    /// "Label" filling it. <paramref name="onClick"/> is added as a listener.
    /// </summary>
    public static Button CreateButton(
        SceneObject parent,
        string name,
        string? label,
        Vector2 size,
        Sprite? background = null,
        Color? color = null,
        Action? onClick = null,
        int fontSize = 24)
    {
        var image = CreateImage(parent, name, background, color, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (label is not null)
        {
            var text = CreateText(image.SceneObject, "Label", label, fontSize);
            Stretch(text.SceneObject);
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// A scroll view of <paramref name="size"/>: a transparent image that catches drags, a "Viewport" child filling
    /// it (clipping, with a <see cref="RectMask"/>), and a "Content" child in it, pinned to the top for vertical
    /// lists, to the left for horizontal ones (top-left for both). Size the content to its items.
    /// </summary>
    public static ScrollRect CreateScrollView(SceneObject parent, string name, Vector2 size, bool horizontal = false, bool vertical = true)
    {
        var background = CreateImage(parent, name, null, Color.Clear, size);
        var obj = background.SceneObject;
        var viewport = SceneObject.CreateUi("Viewport", obj);
        Stretch(viewport);
        viewport.AddComponent<RectMask>();
        var content = SceneObject.CreateUi("Content", viewport);
        var crt = Rect(content);
        if (vertical && !horizontal)
        {
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(1, 1);
            crt.Pivot = new Vector2(0, 1);
            crt.SizeDelta = new Vector2(0, size.Y);
        }
        else if (horizontal && !vertical)
        {
            crt.AnchorMin = new Vector2(0, 0);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 0.5f);
            crt.SizeDelta = new Vector2(size.X, 0);
        }
        else
        {
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 1);
            crt.SizeDelta = size;
        }

        crt.AnchoredPosition = Vector2.Zero;
        var scroll = obj.AddComponent<ScrollRect>();
        scroll.Viewport = Rect(viewport);
        scroll.Content = crt;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>
    /// A text box: a background image, a "Text" label inset by <paramref name="padding"/>, and a "Placeholder" label
    /// when <paramref name="placeholder"/> is given.
    /// </summary>
    public static InputField CreateInputField(
        SceneObject parent,
        string name,
        Vector2 size,
        bool multiLine = true,
        bool readOnly = false,
        int fontSize = 24,
        string? placeholder = null,
        float padding = 10f)
    {
        var background = CreateImage(parent, name, null, Color.White, size);
        var obj = background.SceneObject;
        var text = CreateText(obj, "Text", string.Empty, fontSize, multiLine ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft);
        Inset(text.SceneObject, padding);
        Text? hint = null;
        if (placeholder is not null)
        {
            hint = CreateText(obj, "Placeholder", placeholder, fontSize, text.Alignment, new Color(0.5f, 0.5f, 0.5f));
            Inset(hint.SceneObject, padding);
        }

        var field = obj.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.MultiLine = multiLine;
        field.ReadOnly = readOnly;
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// A horizontal progress bar: a track image of <paramref name="size"/> and a "Fill" child filling it, a filled
    /// image starting from the left. Returns the fill (set its <see cref="Image.FillAmount"/>).
    /// </summary>
    public static Image CreateProgressBar(SceneObject parent, string name, Vector2 size, Color track, Color fill)
    {
        var back = CreateImage(parent, name, null, track, size);
        var bar = CreateImage(back.SceneObject, "Fill", null, fill);
        Stretch(bar.SceneObject);
        bar.Type = Image.ImageType.Filled;
        bar.FillMethod = Image.FillMethodType.Horizontal;
        bar.FillOrigin = 0;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        return bar;
    }

    /// <summary>Makes the element fill its parent.</summary>
    public static void Stretch(SceneObject obj) => Rect(obj).Stretch();

    /// <summary>Makes the element fill its parent less <paramref name="inset"/> on every side.</summary>
    public static void Inset(SceneObject obj, float inset)
    {
        var rt = Rect(obj);
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>Anchors the element at one point of its parent with a pivot, a position from that point and a size.</summary>
    public static void Place(SceneObject obj, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = Rect(obj);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    private static RectTransform Rect(SceneObject obj) =>
        obj.Transform as RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' has no RectTransform.");
}
