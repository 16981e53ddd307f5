using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>
/// One UI element to draw. <see cref="ScreenRect"/> is its rectangle in screen pixels (bottom-left origin; the
/// bounding box when rotated); <see cref="LocalToScreen"/> maps its <see cref="LocalRect"/> to the screen exactly.
/// When <see cref="IsClipped"/>, drawing is limited to <see cref="ClipRect"/> (screen pixels).
/// </summary>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Rect ScreenRect,
    Matrix4x4 LocalToScreen,
    Rect LocalRect,
    bool IsClipped,
    Rect ClipRect,
    int SortingOrder,
    long CanvasId,
    int DrawIndex);

/// <summary>The UI of an engine as a list of elements in drawing order, for the backend.</summary>
public static class UiDrawList
{
    // A cached comparison: sorting with an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<UiDrawItem> Order = CompareDrawOrder;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled graphic under the enabled root canvases,
    /// back to front: canvases by increasing sorting order (equal orders in creation order), elements of one canvas
    /// in hierarchy order (nested canvases with their own order where they override it). Transparent elements are
    /// included: skipping them is the backend's choice. Does not allocate once the list has grown.
    /// </summary>
    public static int Build(Engine engine, List<UiDrawItem> results)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var canvases = engine.Registry<Canvas>().Items;
        var visitor = new Collector(results);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                UiWalker.WalkCanvas(c, ref visitor);
            }
        }

        results.Sort(Order);
        return results.Count;
    }

    private readonly struct Collector : IUiVisitor
    {
        private readonly List<UiDrawItem> _items;

        public Collector(List<UiDrawItem> items) => _items = items;

        public void Visit(Graphic graphic, RectTransform rect, in Matrix4x4 toScreen, Rect clip, bool clipped, int sortingOrder, long canvasId, int drawIndex)
        {
            var local = rect.CachedRect;
            _items.Add(new UiDrawItem(graphic, RectTransform.BoundingBox(local, toScreen), toScreen, local, clipped, clip, sortingOrder, canvasId, drawIndex));
        }
    }

    private static int CompareDrawOrder(UiDrawItem x, UiDrawItem y)
    {
        int c = x.SortingOrder.CompareTo(y.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        c = x.CanvasId.CompareTo(y.CanvasId);
        return c != 0 ? c : x.DrawIndex.CompareTo(y.DrawIndex);
    }
}
