using System.Numerics;
using DressUp.Engine;
using DressUp.Engine.Ui;

namespace PastelPaw.Monetization.DevTools;

/// <summary>
/// Lays the active children of its object out from the top: a child of zero (or negative) width takes a row of
/// its own across the whole width, the others flow left to right and wrap. With <see cref="_fitHeight"/> the object
/// grows to its children (a scroll view's content). Only runs while shown.
/// </summary>
public class CheatListLayout : Behaviour
{
    public float _padding = 12f;
    public float _spacing = 8f;
    public bool _fitHeight = true;

    /// <summary>Extra room right of full rows (a strip to drag a scroll view by where its rows take drags themselves).</summary>
    public float _rightInset;

    /// <summary>Places the children now (it also happens once a frame).</summary>
    public void Arrange()
    {
        if (SceneObject.Transform is not RectTransform own)
        {
            return;
        }

        float width = own.Rect.Width;
        float inner = Math.Max(0f, width - (2 * _padding));
        float x = 0f;
        float y = _padding;
        float rowHeight = 0f;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.Transform is not RectTransform rt)
            {
                continue;
            }

            var size = rt.SizeDelta;
            if (IsFullRow(rt))
            {
                if (x > 0f)
                {
                    y += rowHeight + _spacing;
                    x = 0f;
                    rowHeight = 0f;
                }
                Set(rt, new Vector2(0, 1), new Vector2(1, 1), new Vector2(-_rightInset / 2f, -y), new Vector2(-(2 * _padding) - _rightInset, size.Y));
                y += size.Y + _spacing;
                continue;
            }
            if (x > 0f && x + size.X > inner)
            {
                y += rowHeight + _spacing;
                x = 0f;
                rowHeight = 0f;
            }
            Set(rt, new Vector2(0, 1), new Vector2(0, 1), new Vector2(_padding + x, -y), size);
            x += size.X + _spacing;
            rowHeight = Math.Max(rowHeight, size.Y);
        }
        if (x > 0f)
        {
            y += rowHeight + _spacing;
        }

        if (_fitHeight)
        {
            float height = y + _padding;
            if (MathF.Abs(own.SizeDelta.Y - height) > 0.01f)
            {
                own.SizeDelta = new Vector2(own.SizeDelta.X, height);
            }
        }
    }

    protected override void LateUpdate() => Arrange();

    // A full row is marked by stretching anchors (set by the layout itself) or a width of zero or less.
    private static bool IsFullRow(RectTransform rt) => rt.AnchorMax.X > rt.AnchorMin.X || rt.SizeDelta.X <= 0f;

    private void Set(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        if (rt.AnchorMin != anchorMin)
        {
            rt.AnchorMin = anchorMin;
        }

        if (rt.AnchorMax != anchorMax)
        {
            rt.AnchorMax = anchorMax;
        }

        var pivot = new Vector2(anchorMin.X == anchorMax.X ? 0f : 0.5f, 1f);
        if (rt.Pivot != pivot)
        {
            rt.Pivot = pivot;
        }

        if (rt.AnchoredPosition != position)
        {
            rt.AnchoredPosition = position;
        }

        if (rt.SizeDelta != size)
        {
            rt.SizeDelta = size;
        }
    }
}
