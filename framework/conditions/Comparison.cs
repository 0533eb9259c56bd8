/*
 * Defines the integer relations a condition can use, with extension methods that give their symbol
 * for labels and evaluate them.
 */
namespace Vellum.Conditions;

/// <summary>
/// The numbers are written out, so reordering the names doesn't change what a stored or cast value
/// means.
/// </summary>
public enum Comparison
{
    Equal = 0,
    GreaterOrEqual = 1,
    LessOrEqual = 2,
    Greater = 3,
    Less = 4,
    NotEqual = 5,
}

public static class ComparisonUtils
{
    /// <summary>
    /// A value outside the enum, such as 9, reads "???" here, while Compare treats it like
    /// NotEqual.
    /// </summary>
    public static string GetLabel(this Comparison comparison) => comparison switch
    {
        Comparison.Equal => "==",
        Comparison.GreaterOrEqual => ">=",
        Comparison.LessOrEqual => "<=",
        Comparison.Greater => ">",
        Comparison.Less => "<",
        Comparison.NotEqual => "!=",
        _ => "???",
    };

    /// <summary>Whether <paramref name="current"/> stands in the relation to <paramref name="target"/>; an unknown relation means "differs".</summary>
    public static bool Compare(this Comparison comparison, int current, int target) => comparison switch
    {
        Comparison.Equal => current == target,
        Comparison.GreaterOrEqual => current >= target,
        Comparison.LessOrEqual => current <= target,
        Comparison.Greater => current > target,
        Comparison.Less => current < target,
        _ => current != target,
    };
}
