using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace DressUp.Game.Game;

/// <summary>
/// Keeps the doll whole and centred in the part of the screen the UI leaves free (between the strips, the
/// buttons and the banner): the camera zooms out just enough for the doll to fit and shifts so the doll sits in
/// the middle of that area. Follows the area when a banner appears or the window changes size.
/// </summary>
public class StageFitter : Behaviour
{
    /// <summary>The free area of the screen, a UI rectangle laid out between the controls.</summary>
    public RectTransform? stage;

    /// <summary>World point that goes to the middle of the free area (the doll's centre).</summary>
    public Vector3 focus;

    /// <summary>World size that must fit inside the free area (the doll with her hat and shoes).</summary>
    public Vector2 focusSize = new(4.4f, 8.6f);

    /// <summary>The camera never zooms in further than this, so the decorations around the doll stay in view.</summary>
    public float minOrthographicSize = 5f;

    /// <summary>The slot whose picture is grown, when needed, to cover the whole view (the background).</summary>
    public Slot coverSlot = Slot.BackgroundPicture;

    private Camera? _camera;
    private GameDressUp? _game;
    private EquippableItem? _coveredCopy;
    private SpriteRenderer[] _coveredRenderers = Array.Empty<SpriteRenderer>();
    private Rect _lastRect;
    private int _lastWidth, _lastHeight;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        CoverView();
        if (stage is null)
        {
            return;
        }

        var r = stage.GetScreenRect();
        if (r == _lastRect && Screen.Width == _lastWidth && Screen.Height == _lastHeight)
        {
            return;
        }

        Fit();
    }

    /// <summary>Places the camera for the current free area.</summary>
    public void Fit()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is null || stage is null || Screen.Height <= 0)
        {
            return;
        }

        var r = stage.GetScreenRect();
        _lastRect = r;
        _lastWidth = Screen.Width;
        _lastHeight = Screen.Height;
        if (r.Width <= 1 || r.Height <= 1)
        {
            return;
        }

        float h = Screen.Height;
        float size = Math.Max(minOrthographicSize, Math.Max(focusSize.Y * h / (2 * r.Height), focusSize.X * h / (2 * r.Width)));
        _camera.OrthographicSize = size;
        float unitsPerPixel = 2 * size / h;
        var screenCentre = new Vector2(Screen.Width / 2f, h / 2f);
        var areaCentre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var shift = (areaCentre - screenCentre) * unitsPerPixel;
        Transform.Position = new Vector3(focus.X - shift.X, focus.Y - shift.Y, Transform.Position.Z);
    }

    /// <summary>
    /// Grows the background picture about its own origin (never shrinks it below its authored size) until it covers
    /// the camera's whole view: a very wide or very tall window shows no bare sky beside the picture.
    /// </summary>
    public void CoverView()
    {
        _camera ??= GetComponent<Camera>();
        _game ??= GetComponent<GameDressUp>();
        var template = _game?.doll?.ItemInSlot(coverSlot);
        if (_camera is null || template is null || _game!.doll!.DisplayedCopyOf(template) is not { } copy || Screen.Height <= 0)
        {
            return;
        }

        var t = copy.Transform;
        float current = t.LocalScale.X;
        if (current <= 0)
        {
            return;
        }

        // Looked up once per picture put on, not every frame.
        if (!ReferenceEquals(copy, _coveredCopy))
        {
            _coveredCopy = copy;
            _coveredRenderers = copy.SceneObject.GetComponentsInChildren<SpriteRenderer>();
        }

        var renderers = _coveredRenderers;
        if (renderers.Length == 0)
        {
            return;
        }

        var origin = t.Position;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < renderers.Length; i++)
        {
            var b = renderers[i].Bounds;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Y));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Y));
        }

        // The picture's extent at its authored size, measured from its origin.
        var lo = (min - new Vector2(origin.X, origin.Y)) / current;
        var hi = (max - new Vector2(origin.X, origin.Y)) / current;
        float halfH = _camera.OrthographicSize, halfW = halfH * Screen.Width / Screen.Height;
        var eye = _camera.Transform.Position;
        var viewLo = new Vector2(eye.X - halfW - origin.X, eye.Y - halfH - origin.Y);
        var viewHi = new Vector2(eye.X + halfW - origin.X, eye.Y + halfH - origin.Y);
        float scale = 1f;
        scale = Math.Max(scale, Need(viewLo.X, lo.X));
        scale = Math.Max(scale, Need(viewLo.Y, lo.Y));
        scale = Math.Max(scale, Need(viewHi.X, hi.X));
        scale = Math.Max(scale, Need(viewHi.Y, hi.Y));
        if (Math.Abs(scale - current) > 1e-4f)
        {
            t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
        }
    }

    // How much an edge at distance `edge` from the origin must grow to reach the view's edge at `view` (same side).
    private static float Need(float view, float edge) =>
        edge != 0 && Math.Sign(view) == Math.Sign(edge) ? view / edge * 1.01f : 1f;
}
