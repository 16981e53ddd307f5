using System.Collections;

namespace PastelPaw.Monetization.Utils;

/// <summary>Small list operations: empty test, random pick, membership, add-to.</summary>
public static class ListExtensions
{
    /// <summary>True when the collection is absent or has no elements.</summary>
    public static bool IsNullOrEmpty(this ICollection? collection) => collection is null || collection.Count == 0;

    /// <summary>True when the collection is absent or has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this IReadOnlyCollection<T>? collection) => collection is null || collection.Count == 0;

    /// <summary>True when the collection is absent or has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this List<T>? collection) => collection is null || collection.Count == 0;

    /// <summary>True when the array is absent or has no elements.</summary>
    public static bool IsNullOrEmpty<T>(this T[]? collection) => collection is null || collection.Length == 0;

    /// <summary>An element at a uniformly chosen index, or the type's default for an absent or empty list (no draw then).</summary>
    public static T? GetRandomItem<T>(this IReadOnlyList<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            return default;
        }

        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>An element at a uniformly chosen index, or the type's default for an absent or empty list (no draw then).</summary>
    public static T? GetRandomItem<T>(this List<T>? list) => GetRandomItem((IReadOnlyList<T>?)list);

    /// <summary>An element at a uniformly chosen index, or the type's default for an absent or empty array (no draw then).</summary>
    public static T? GetRandomItem<T>(this T[]? list) => GetRandomItem((IReadOnlyList<T>?)list);

    /// <summary>Whether <paramref name="elems"/> contains <paramref name="self"/>.</summary>
    public static bool IsOneOf<T>(this T self, IReadOnlyList<T> elems)
    {
        var comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < elems.Count; i++)
        {
            if (comparer.Equals(elems[i], self))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Adds <paramref name="self"/> to the collection and returns it.</summary>
    public static T AddTo<T>(this T self, ICollection<T> coll)
    {
        coll.Add(self);
        return self;
    }
}
