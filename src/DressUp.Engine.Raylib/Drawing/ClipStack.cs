using Rl = Raylib_cs.Raylib;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>Nested clip rectangles (top-left origin): each push clips to its intersection with the one below.</summary>
internal sealed class ClipStack
{
    private readonly List<Rect> _stack = new(8);

    public int Depth => _stack.Count;

    public bool IsEmpty => _stack.Count == 0;

    /// <summary>The current clip, or null when nothing is clipped.</summary>
    public Rect? Current => _stack.Count == 0 ? null : _stack[^1];

    public void Push(Rect r)
    {
        var clip = _stack.Count == 0 ? r : Intersect(_stack[^1], r);
        _stack.Add(clip);
        Apply(clip);
    }

    public void Pop()
    {
        if (_stack.Count == 0)
        {
            return;
        }

        _stack.RemoveAt(_stack.Count - 1);
        if (_stack.Count == 0)
        {
            Rl.EndScissorMode();
        }
        else
        {
            Apply(_stack[^1]);
        }
    }

    /// <summary>Drops every clip (end of frame, or after a failed pass).</summary>
    public void Reset()
    {
        if (_stack.Count > 0)
        {
            _stack.Clear();
            Rl.EndScissorMode();
        }
    }

    /// <summary>The overlap of two rectangles; an empty rectangle (zero size) when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = System.Math.Max(a.XMin, b.XMin);
        var y0 = System.Math.Max(a.YMin, b.YMin);
        var x1 = System.Math.Min(a.XMax, b.XMax);
        var y1 = System.Math.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.MinMax(x0, y0, x1, y1);
    }

    private static void Apply(Rect r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = System.Math.Max(0, (int)MathF.Ceiling(r.XMax) - x);
        var h = System.Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
        Rl.BeginScissorMode(x, y, w, h);
    }
}
