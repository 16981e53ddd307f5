using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// The root of a screen-space UI: everything below it is drawn over the 2D scene, back to front in hierarchy order
/// (parents before children, earlier siblings before later ones). Canvases draw in increasing
/// <see cref="SortingOrder"/>, equal orders in creation order. A root canvas's rectangle covers the screen: its size in
/// canvas units is the screen size divided by <see cref="ScaleFactor"/>, which a <see cref="CanvasScaler"/> on the
/// same object sets. A canvas below another is a nested canvas: laid out like any element, drawn with its root's
/// order unless <see cref="OverrideSorting"/>. While enabled on an active object the canvas is listed in
/// <c>Engine.Registry&lt;Canvas&gt;()</c>; once a frame (before Start and Update) it brings its tree's layout up to date.
/// </summary>
public class Canvas : Behaviour, IEarlyUpdate
{
    private static readonly ScreenState FallbackScreen = new();

    private int _sortingOrder;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;

    /// <summary>Draw order among canvases: higher draws on top (and is hit first).</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For a nested canvas: draw with its own <see cref="SortingOrder"/> instead of its root's.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>
    /// Screen pixels per canvas unit. The enabled <see cref="CanvasScaler"/> of a root canvas computes it from the
    /// screen; without one it is the value set here (default 1). A nested canvas uses its root's.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (!ReferenceEquals(root, this))
            {
                return root.ScaleFactor;
            }

            var scaler = SceneObject?.GetComponent<CanvasScaler>();
            if (scaler is { Enabled: true })
            {
                _scaleFactor = scaler.ComputeScaleFactor(ScreenOf());
            }

            return _scaleFactor;
        }

        set => _scaleFactor = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>The topmost canvas at or above this one (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = SceneObject?.Parent; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null)
                {
                    root = c;
                }
            }

            return root;
        }
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    /// <summary>The order this canvas's elements draw and are hit with.</summary>
    public int EffectiveSortingOrder
    {
        get
        {
            if (_overrideSorting)
            {
                return _sortingOrder;
            }

            for (var o = SceneObject?.Parent; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null && (c._overrideSorting || c.IsRootCanvas))
                {
                    return c._sortingOrder;
                }
            }

            return _sortingOrder;
        }
    }

    /// <summary>The canvas's rectangle object (null when its object was made without one).</summary>
    public RectTransform? RectTransform => SceneObject?.Transform as RectTransform;

    /// <summary>Size in canvas units: for a root canvas the screen size divided by the scale factor.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsRootCanvas)
            {
                var s = ScreenOf();
                float f = ScaleFactor;
                return new Vector2(s.Width / f, s.Height / f);
            }

            return RectTransform?.Rect.Size ?? Vector2.Zero;
        }
    }

    /// <summary>The canvas's rectangle on screen, in pixels (the whole screen for a root canvas).</summary>
    public Rect PixelRect
    {
        get
        {
            if (IsRootCanvas)
            {
                var s = ScreenOf();
                return new Rect(0, 0, s.Width, s.Height);
            }

            return RectTransform?.GetScreenRect() ?? default;
        }
    }

    /// <summary>Converts screen pixels to canvas units (divides by the scale factor).</summary>
    public float PixelsToCanvas(float pixels) => pixels / ScaleFactor;

    /// <summary>Converts canvas units to screen pixels (multiplies by the scale factor).</summary>
    public float CanvasToPixels(float units) => units * ScaleFactor;

    /// <inheritdoc />
    void IEarlyUpdate.EarlyUpdate()
    {
        if (RectTransform is { } rt && IsRootCanvas)
        {
            rt.EnsureLayout();
            rt.SyncChildren();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Engine?.Registry<Canvas>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Engine?.Registry<Canvas>().Remove(this);

    /// <summary>The screen of the canvas's engine.</summary>
    internal ScreenState ScreenOf() => SceneObject?.Engine?.Screen ?? FallbackScreen;
}
