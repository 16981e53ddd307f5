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

    private Camera? _camera;
    private Rect _lastRect;
    private int _lastWidth, _lastHeight;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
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
}
