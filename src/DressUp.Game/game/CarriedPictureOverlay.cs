using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// Draws a world picture (an item under the finger, or flying home) with UI images, on a layer of the screen's canvas
/// above the strips and round buttons: the world is drawn below every canvas, so the picture itself would slide
/// behind the controls it is carried across. Its own sprites are made transparent meanwhile, and get their colours
/// back when it is let go. Popups lie above this layer.
/// </summary>
/// <remarks>Sits on a rectangle that fills its parent; its images take no touches, so a drop sees what is under them.</remarks>
public class CarriedPictureOverlay : Behaviour
{
    [NonSerialized]
    private SceneObject? _picture;

    [NonSerialized]
    private Camera? _camera;

    [NonSerialized]
    private SpriteRenderer[] _layers = Array.Empty<SpriteRenderer>();

    [NonSerialized]
    private Color[] _colours = Array.Empty<Color>();

    [NonSerialized]
    private readonly List<Image> _images = new();

    /// <summary>The picture drawn above the controls, else null.</summary>
    public SceneObject? Picture => _picture;

    /// <summary>The images drawing the picture's layers, back to front (only the first <see cref="LayerCount"/> are in use).</summary>
    public IReadOnlyList<Image> Images => _images;

    /// <summary>How many layers of the picture are drawn.</summary>
    public int LayerCount => _picture is null ? 0 : _layers.Length;

    /// <summary>Draws <paramref name="picture"/> above the controls from now on, in place of its own sprites.</summary>
    public void Track(SceneObject picture, Camera camera)
    {
        Release();
        var layers = picture.GetComponentsInChildren<SpriteRenderer>();
        Array.Sort(layers, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        _picture = picture;
        _camera = camera;
        _layers = layers;
        _colours = new Color[layers.Length];
        while (_images.Count < layers.Length)
        {
            var o = SceneObject.CreateUi("CarriedLayer" + _images.Count, SceneObject);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            _images.Add(image);
        }

        for (int i = 0; i < _images.Count; i++)
        {
            bool used = i < layers.Length;
            _images[i].SceneObject.SetActive(used);
            if (used)
            {
                _colours[i] = layers[i].Color;
                _images[i].Sprite = layers[i].Sprite;
                _images[i].Color = _colours[i];
                layers[i].Color = new Color(_colours[i].R, _colours[i].G, _colours[i].B, 0f);
            }
        }

        Place();
    }

    /// <summary>Gives the tracked picture its own sprites back (when it still exists) and hides the images.</summary>
    public void Release()
    {
        if (_picture is null)
        {
            return;
        }

        for (int i = 0; i < _layers.Length; i++)
        {
            if (SceneObject.IsAlive(_layers[i]))
            {
                _layers[i].Color = _colours[i];
            }
        }

        for (int i = 0; i < _images.Count; i++)
        {
            _images[i].SceneObject.SetActive(false);
        }

        _picture = null;
        _camera = null;
        _layers = Array.Empty<SpriteRenderer>();
    }

    // A flight moves its picture in its update; the finger's carry moves it later, and refreshes it again then.
    protected override void LateUpdate() => Refresh();

    /// <summary>Puts the images where the picture's layers are now; lets the picture go once it no longer exists.</summary>
    public void Refresh()
    {
        if (_picture is null)
        {
            return;
        }

        if (!SceneObject.IsAlive(_picture) || _camera is null || !SceneObject.IsAlive(_camera))
        {
            Release();
            return;
        }

        Place();
    }

    protected override void OnDisable() => Release();

    private void Place()
    {
        if (_camera is null || SceneObject.Transform is not RectTransform parent)
        {
            return;
        }

        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = _layers[i];
            if (!SceneObject.IsAlive(layer))
            {
                continue;
            }

            var b = layer.Bounds;
            var low = _camera.WorldToScreenPoint(b.Min);
            var high = _camera.WorldToScreenPoint(b.Max);
            if (!parent.ScreenToLocalPoint(new Vector2(low.X, low.Y), out var a) || !parent.ScreenToLocalPoint(new Vector2(high.X, high.Y), out var c))
            {
                continue;
            }

            var rt = (RectTransform)_images[i].Transform;
            var centre = parent.Rect.Center;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = ((a + c) * 0.5f) - centre;
            rt.SizeDelta = Vector2.Abs(c - a);
            rt.LocalScale = new Vector3(layer.FlipX ? -1 : 1, layer.FlipY ? -1 : 1, 1);
        }
    }
}
