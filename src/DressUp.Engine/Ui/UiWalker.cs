using System.Numerics;

namespace DressUp.Engine.Ui;

/// <summary>A hit of the UI hit test with the keys that order it.</summary>
internal readonly record struct UiHit(Graphic Graphic, int SortingOrder, long CanvasId, int DrawIndex)
{
    // Topmost first: higher sorting order, then the later canvas, then the later drawn element. Hits are few, so an
    // insertion sort (allocation-free, stable) does.
    public static void SortTopmostFirst(List<UiHit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            var item = hits[i];
            int j = i - 1;
            while (j >= 0 && Above(item, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = item;
        }
    }

    private static bool Above(in UiHit a, in UiHit b)
    {
        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder > b.SortingOrder;
        }

        if (a.CanvasId != b.CanvasId)
        {
            return a.CanvasId > b.CanvasId;
        }

        return a.DrawIndex > b.DrawIndex;
    }
}

/// <summary>Receives the graphics of a canvas tree in drawing order.</summary>
internal interface IUiVisitor
{
    void Visit(Graphic graphic, RectTransform rect, in Matrix4x4 toScreen, Rect clip, bool clipped, int sortingOrder, long canvasId, int drawIndex);
}

/// <summary>
/// Walks a canvas tree in drawing order (parents before children, siblings in order), laying it out on the way,
/// with each element's local-to-screen matrix, the clip rectangle of the masks above it and its sorting order.
/// Inactive objects, disabled graphics and the trees of disabled nested canvases are skipped.
/// </summary>
internal static class UiWalker
{
    public static void WalkCanvas<TVisitor>(Canvas canvas, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        var obj = canvas.SceneObject;
        if (obj is null || !obj.ActiveInHierarchy || canvas.RectTransform is not { } rt)
        {
            return;
        }

        rt.EnsureLayout();
        var clip = default(Rect);
        bool clipped = false;
        for (var o = obj.Parent; o is not null; o = o.Parent)
        {
            if (o.Transform is RectTransform prt && HasMask(o))
            {
                var r = prt.GetScreenRect();
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
            }
        }

        int drawIndex = 0;
        WalkNode(obj, rt, rt.ComputeLocalToScreen(), clip, clipped, canvas.EffectiveSortingOrder, canvas.RootCanvas.InstanceId, ref drawIndex, ref visitor);
    }

    public static bool HasMask(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask { Enabled: true, IsDestroyed: false })
            {
                return true;
            }
        }

        return false;
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.XMin, b.XMin);
        float yMin = MathF.Max(a.YMin, b.YMin);
        float xMax = MathF.Min(a.XMax, b.XMax);
        float yMax = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    private static void WalkNode<TVisitor>(SceneObject obj, RectTransform? rt, in Matrix4x4 toScreen, Rect clip, bool clipped, int order, long canvasId, ref int drawIndex, ref TVisitor visitor)
        where TVisitor : struct, IUiVisitor
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas { IsDestroyed: false } nested)
            {
                if (!nested.Enabled)
                {
                    return;
                }

                if (nested.OverrideSorting)
                {
                    order = nested.SortingOrder;
                }
            }
        }

        if (rt is not null && HasMask(obj))
        {
            var r = RectTransform.BoundingBox(rt.CachedRect, toScreen);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        if (rt is not null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic { IsActiveAndEnabled: true } g)
                {
                    visitor.Visit(g, rt, toScreen, clip, clipped, order, canvasId, drawIndex++);
                }
            }
        }

        var children = obj.Children;
        var parentRect = rt?.CachedRect ?? default;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }

            var crt = child.Transform as RectTransform;
            crt?.SyncAsChild(parentRect, obj.Transform);
            var m = child.Transform.LocalMatrix * toScreen;
            WalkNode(child, crt, m, clip, clipped, order, canvasId, ref drawIndex, ref visitor);
        }
    }
}
