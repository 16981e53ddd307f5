using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;
using DressUp.Game.Game;

namespace DressUp.Scenes;

/// <summary>Small helpers that make the scenes' UI objects: rectangles, images, buttons with feedback, labels.</summary>
internal static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static SceneObject Rect(string name, SceneObject? parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = SceneObject.CreateUi(name, parent);
        UiFactory.Place(o, anchor, pivot, position, size);
        return o;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static SceneObject Fill(string name, SceneObject parent)
    {
        var o = SceneObject.CreateUi(name, parent);
        UiFactory.Stretch(o);
        return o;
    }

    public static Image Image(SceneObject o, Sprite? sprite, bool raycast = true, bool preserveAspect = false)
    {
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = raycast;
        img.PreserveAspect = preserveAspect;
        return img;
    }

    /// <summary>A dimmed full-screen layer that keeps taps away from what lies below a popup.</summary>
    public static SceneObject Blocker(string name, SceneObject parent, float alpha = 0.45f, Color? tint = null)
    {
        var o = Fill(name, parent);
        var img = o.AddComponent<Image>();
        var c = tint ?? new Color(0.25f, 0.12f, 0.3f, 1f);
        img.Color = new Color(c.R, c.G, c.B, alpha);
        img.RaycastTarget = true;
        return o;
    }

    /// <summary>A button showing <paramref name="sprite"/> that shrinks and taps when touched.</summary>
    public static Button Button(SceneObject o, Sprite? sprite, AudioSource? sfx, AudioClip? tap, Action? onClick)
    {
        Image(o, sprite);
        var b = o.AddComponent<Button>();
        var fb = o.AddComponent<PressFeedback>();
        fb.sfxSource = sfx;
        fb.sndTap = tap;
        if (onClick is not null)
        {
            b.OnClick.AddListener(onClick);
        }

        return b;
    }

    public static Text Label(SceneObject o, string value, int size, Color color)
    {
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// The canvas every screen uses: 720 canvas units on the screen's shorter side in either orientation (a 1280 × 720
    /// reference, 720 × 1280 when tall), laid out again by its <see cref="ScreenLayout"/> whenever the window changes.
    /// </summary>
    public static (SceneObject Root, Canvas Canvas, ScreenLayout Layout) Canvas(string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        var canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
        o.AddComponent<GraphicRaycaster>();
        var layout = o.AddComponent<ScreenLayout>();
        layout.Apply();
        return (o, canvas, layout);
    }

    /// <summary>Moves and sizes an element placed by <see cref="Rect"/>.</summary>
    public static void Place(SceneObject o, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        UiFactory.Place(o, anchor, pivot, position, size);

    /// <summary>Anchors an element to a side or a corner of its parent by its edges (stretching where min and max differ).</summary>
    public static void Anchor(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
    }
}
