using Engine.Scenes;

namespace Vellum.Tools.Utils;

/// <summary>
/// The one weighted random pick: each entry's chance is its weight over the sum of weights. An entry of weight 0
/// (or below, or NaN) is never picked, and entries with a positive weight always give a pick, so an author can
/// switch an entry off with a zero weight and a table can never come up empty by rounding.
/// </summary>
public static class WeightedPick
{
    /// <summary>
    /// The index drawn, or -1 when no entry has a positive weight. Only a real choice (two or more entries with a
    /// positive weight) draws a number, so a certain pick leaves the sequence where it was.
    /// </summary>
    public static int Index<T>(IReadOnlyList<T> items, Func<T, float> weightOf, Rng rng)
    {
        var candidates = 0;
        var only = -1;
        for (int i = 0; i < items.Count && candidates < 2; i++)
            if (weightOf(items[i]) > 0f) { candidates++; only = i; }
        return candidates < 2 ? only : IndexAt(items, weightOf, rng.Value);
    }

    /// <summary>The entry drawn, or none when no entry has a positive weight (see <see cref="Index{T}"/>).</summary>
    public static T? Pick<T>(IReadOnlyList<T> items, Func<T, float> weightOf, Rng rng) where T : class
    {
        var index = Index(items, weightOf, rng);
        return index < 0 ? null : items[index];
    }

    /// <summary>
    /// The index for the draw <paramref name="r"/> in [0, 1]: the first entry with a positive weight at which the
    /// running sum of weights reaches r × total; -1 when no entry has a positive weight.
    /// </summary>
    public static int IndexAt<T>(IReadOnlyList<T> items, Func<T, float> weightOf, float r)
    {
        var total = 0f;
        var last = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var weight = weightOf(items[i]);
            if (!(weight > 0f)) continue;
            total += weight;
            last = i;
        }
        if (last < 0) return -1;
        var target = total * r;
        var sum = 0f;
        for (int i = 0; i < last; i++)
        {
            var weight = weightOf(items[i]);
            if (!(weight > 0f)) continue;
            sum += weight;
            if (target <= sum) return i;
        }
        return last; // r = 1 or rounding: the last entry that can be picked
    }
}
