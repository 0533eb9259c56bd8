using Engine.Scenes;

namespace Vellum.Tools.Utils;

/// <summary>Random picks and small edits of lists; randomness comes from the engine's shared generator.</summary>
public static class CollectionExtensions
{
    /// <summary>A uniformly drawn element; the element type's default (and no draw) for an empty list.</summary>
    public static T GetRandom<T>(this IReadOnlyList<T> list)
    {
        TryGetRandom(list, out var item);
        return item;
    }

    /// <summary>A uniformly drawn element, or false for an empty list, so callers can see there was nothing to pick.</summary>
    public static bool TryGetRandom<T>(this IReadOnlyList<T> list, out T item)
    {
        if (list.Count == 0) { item = default!; return false; }
        item = list[Rng.Shared.Range(0, list.Count)];
        return true;
    }

    /// <summary>Fisher–Yates from the end, in place.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rng.Shared.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Removes and returns the last element; default for an empty list.</summary>
    public static T RemoveLast<T>(this IList<T> list)
    {
        if (list.Count == 0) return default!;
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    public static bool HasAnyNullElement<T>(this IEnumerable<T> items)
    {
        foreach (var item in items)
            if (item is null) return true;
        return false;
    }
}
