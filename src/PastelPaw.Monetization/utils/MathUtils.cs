using System.Numerics;
using DressUp.Engine;

namespace PastelPaw.Monetization.Utils;

/// <summary>A rectangle of four integers, set in the order left, top, right, bottom.</summary>
#pragma warning disable IDE1006 // the name the game's scene data and callers use for this member
public readonly record struct RectInt(int left, int top, int right, int bottom);
#pragma warning restore IDE1006

/// <summary>Probability, random-subset, bit-rotation and rectangle helpers.</summary>
public static class MathUtils
{
    /// <summary>Decides whether a value may be used.</summary>
    public delegate bool IsValueAllowed(int value);

    /// <summary>Divides every element by the sum, in place; a sum of exactly 0 or 1 leaves the array alone.</summary>
    public static void NormalizeProbabilities(float[] probabilities)
    {
        float sum = 0f;
        for (int i = 0; i < probabilities.Length; i++)
        {
            sum += probabilities[i];
        }

        if (sum == 0f || sum == 1f)
        {
            return;
        }

        for (int i = 0; i < probabilities.Length; i++)
        {
            probabilities[i] /= sum;
        }
    }

    /// <summary>An index drawn by the densities, or -1 when the draw falls past their sum.</summary>
    public static int GetRandomIntFromDistribution(float[] density) => GetRandomIntFromDistribution(density, GameRandom.Value01Inclusive());

    /// <summary>The index that the draw <paramref name="r"/> (in [0, 1]) selects, or -1 when it falls past the sum.</summary>
    public static int GetRandomIntFromDistribution(float[] density, float r)
    {
        for (int i = 0; i < density.Length; i++)
        {
            if (r < density[i])
            {
                return i;
            }

            r -= density[i];
        }
        return -1;
    }

    /// <summary><paramref name="size"/> bytes, each drawn from 0 … <paramref name="maxValue"/> − 1 (all zeros for 0).</summary>
    public static byte[] GetRandomByteArray(int size, byte maxValue)
    {
        byte[] result = new byte[size];
        if (maxValue == 0)
        {
            return result;
        }

        for (int i = 0; i < size; i++)
        {
            result[i] = (byte)GameRandom.Range(0, maxValue);
        }

        return result;
    }

    /// <summary>Rotates the low six bits left by <paramref name="shift"/> mod 6; bits 6 and 7 are dropped.</summary>
    public static byte RotateBitset6Left(byte bitset6, int shift)
    {
        if (shift < 0)
        {
            Log.Error("shift must be >= 0! current value: " + shift);
            // A negative shift still rotates within six bits rather than producing garbage.
            shift = ((shift % 6) + 6) % 6;
        }
        int s = shift % 6;
        int low = bitset6 & ((1 << (6 - s)) - 1);
        int high = bitset6 & (((1 << s) - 1) << (6 - s));
        return (byte)(((low << s) | (high >> (6 - s))) & 0x3F);
    }

    /// <summary>The squared distance of two points in the x-z plane.</summary>
    public static float DistanceSqIgnoreY(Vector3 point1, Vector3 point2)
    {
        float dx = point1.X - point2.X;
        float dz = point1.Z - point2.Z;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>
    /// <paramref name="subsetSize"/> distinct values of 0 … n − 1 that <paramref name="isValueAllowed"/> accepts, in draw order.
    /// </summary>
    /// <remarks>
    /// When fewer than <paramref name="subsetSize"/> values are allowed, the draw would never end: the
    /// positions that cannot be filled keep -1 and an error line says so.
    /// </remarks>
    public static int[] GetRandomSubsetFromNOfSize(int n, int subsetSize, IsValueAllowed? isValueAllowed)
    {
        if (subsetSize > n)
        {
            Log.Error("subsetSize: " + subsetSize + " cannot be greater than n: " + n);
        }

        int allowedCount = 0;
        for (int v = 0; v < n; v++)
        {
            if (isValueAllowed is null || isValueAllowed(v))
            {
                allowedCount++;
            }
        }
        int fillable = subsetSize;
        if (allowedCount < subsetSize)
        {
            Log.Error("only " + allowedCount + " allowed values in 0.." + (n - 1) + " for a subset of " + subsetSize + "; the rest stays -1");
            fillable = allowedCount;
        }

        int[] result = new int[System.Math.Max(subsetSize, 0)];
        Array.Fill(result, -1);
        for (int i = 0; i < fillable; i++)
        {
            int value;
            do
            {
                value = GameRandom.Range(0, n);
            }
            while (ArrayContainsValueInRange(result, value, 0, i) || (isValueAllowed is not null && !isValueAllowed(value)));
            result[i] = value;
        }
        return result;
    }

    /// <summary>Sets every element to <paramref name="someValue"/>.</summary>
    public static void PopulateArray<T>(T[] array, T someValue)
    {
        for (int i = 0; i < array.Length; i++)
        {
            array[i] = someValue;
        }
    }

    /// <summary>Whether an element equal to <paramref name="someValue"/> lies at an index in [beginIndex, endIndex).</summary>
    public static bool ArrayContainsValueInRange<T>(T[] array, T someValue, int beginIndex, int endIndex)
    {
        var comparer = EqualityComparer<T>.Default;
        int end = System.Math.Min(endIndex, array.Length);
        for (int i = System.Math.Max(beginIndex, 0); i < end; i++)
        {
            if (comparer.Equals(array[i], someValue))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the rectangles overlap or touch.</summary>
    public static bool AreRectsIntersecting(Rect r1, Rect r2) =>
        System.Math.Max(r1.XMin, r2.XMin) <= System.Math.Min(r1.XMax, r2.XMax)
        && System.Math.Max(r1.YMin, r2.YMin) <= System.Math.Min(r1.YMax, r2.YMax);
}
