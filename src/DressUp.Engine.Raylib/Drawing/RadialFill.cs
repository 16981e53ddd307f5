using System.Numerics;

namespace DressUp.Engine.Raylib.Drawing;

/// <summary>
/// The outline of a radial fill: the part of the unit square swept by a ray from its centre, from a start angle
/// over a sweep (degrees, counter-clockwise from +x with y up; negative sweeps run clockwise). The ray ends on the
/// square's edge, so a full sweep covers the whole square, corners included.
/// </summary>
internal static class RadialFill
{
    /// <summary>Most points an outline has: the centre, two ends and up to four corners.</summary>
    public const int MaxPoints = 7;

    private static readonly float[] CornerAngles = [45f, 135f, 225f, 315f];

    /// <summary>
    /// Writes the centre followed by the edge points in sweep order into <paramref name="points"/> (unit-square
    /// coordinates, 0..1) and returns how many were written; fewer than 3 means nothing to draw.
    /// </summary>
    public static int Build(float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (!float.IsFinite(startDegrees) || !float.IsFinite(sweepDegrees) || MathF.Abs(sweepDegrees) < 1e-3f)
        {
            return 0;
        }

        float sweep = System.Math.Clamp(sweepDegrees, -360f, 360f);
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = EdgePoint(startDegrees);

        // Corners strictly inside the sweep, in sweep order.
        int direction = MathF.Sign(sweep);
        float span = MathF.Abs(sweep);
        Span<float> offsets = stackalloc float[4];
        int count = 0;
        for (int k = 0; k < CornerAngles.Length; k++)
        {
            float offset = Wrap((CornerAngles[k] - startDegrees) * direction);
            if (offset > 1e-4f && offset < span - 1e-4f)
            {
                offsets[count++] = offset;
            }
        }

        offsets[..count].Sort();
        for (int i = 0; i < count; i++)
        {
            points[n++] = EdgePoint(startDegrees + (direction * offsets[i]));
        }

        points[n++] = EdgePoint(startDegrees + sweep);
        return n;
    }

    /// <summary>Where a ray from the square's centre at <paramref name="degrees"/> leaves the unit square.</summary>
    public static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(System.Math.Clamp(0.5f + (d.X * t), 0f, 1f), System.Math.Clamp(0.5f + (d.Y * t), 0f, 1f));
    }

    private static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }
}
