using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// The hit test of the canvas on its object: which UI elements lie under a screen point. A hit is an enabled
/// <see cref="Graphic"/> with <see cref="Graphic.RaycastTarget"/> on an active object whose rectangle (rotation and
/// scale honoured) contains the point, inside every <see cref="RectMask"/> above it (a scroll view's viewport
/// clips its content). The raycaster of a root canvas covers the whole tree, nested canvases included; one on a
/// nested canvas is used only when its root canvas has none. While enabled on an active object it is listed in
/// <c>Engine.Registry&lt;GraphicRaycaster&gt;()</c>, which the <see cref="EventSystem"/> reads.
/// </summary>
public class GraphicRaycaster : Behaviour
{
    [NotCopied]
    private readonly List<UiHit> _scratch = new(16);

    /// <summary>The canvas on the same object, or null.</summary>
    public Canvas? Canvas => SceneObject?.GetComponent<Canvas>();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the elements under the screen point, topmost first:
    /// higher canvas sorting order first, then later canvases, then elements drawn later (children over parents,
    /// later siblings over earlier ones). Returns the count. Does not allocate once the lists have grown.
    /// </summary>
    public int Raycast(Vector2 screenPosition, List<Graphic> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        _scratch.Clear();
        AppendHits(screenPosition, _scratch);
        UiHit.SortTopmostFirst(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            results.Add(_scratch[i].Graphic);
        }

        _scratch.Clear();
        return results.Count;
    }

    /// <summary>True when at least one element lies under the screen point.</summary>
    public bool HitsAny(Vector2 screenPosition)
    {
        _scratch.Clear();
        AppendHits(screenPosition, _scratch);
        bool any = _scratch.Count > 0;
        _scratch.Clear();
        return any;
    }

    internal void AppendHits(Vector2 screenPosition, List<UiHit> hits)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var canvas = Canvas;
        if (canvas is null || !canvas.Enabled)
        {
            return;
        }

        var root = canvas.RootCanvas;
        if (!ReferenceEquals(root, canvas) && root.SceneObject.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true })
        {
            return;
        }

        var visitor = new HitVisitor(screenPosition, hits);
        UiWalker.WalkCanvas(canvas, ref visitor);
    }

    /// <inheritdoc />
    protected override void OnEnable() => SceneObject.Engine?.Registry<GraphicRaycaster>().Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => SceneObject.Engine?.Registry<GraphicRaycaster>().Remove(this);

    private readonly struct HitVisitor : IUiVisitor
    {
        private readonly Vector2 _point;
        private readonly List<UiHit> _hits;

        public HitVisitor(Vector2 point, List<UiHit> hits)
        {
            _point = point;
            _hits = hits;
        }

        public void Visit(Graphic graphic, RectTransform rect, in Matrix4x4 toScreen, Rect clip, bool clipped, int sortingOrder, long canvasId, int drawIndex)
        {
            if (!graphic.RaycastTarget || (clipped && !clip.Contains(_point)))
            {
                return;
            }

            // An element scaled to nothing cannot be hit (a hidden close button, say).
            if (!Matrix4x4.Invert(toScreen, out var inv))
            {
                return;
            }

            var local = RectTransform.Apply(inv, _point.X, _point.Y);
            if (rect.CachedRect.Contains(local))
            {
                _hits.Add(new UiHit(graphic, sortingOrder, canvasId, drawIndex));
            }
        }
    }
}
