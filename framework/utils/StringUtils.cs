/*
 * Puts spaces into camel-case names and cuts long texts to a given length.
 */
using System.Text.RegularExpressions;

namespace Vellum.Tools.Utils;

public static partial class StringUtils
{
    [GeneratedRegex("([A-Z])")]
    private static partial Regex Capital();

    /// <summary>"MaxHealth" → "Max Health".</summary>
    public static string SplitCamelCase(string input) => Capital().Replace(input, " $1").Trim(' ');

    /// <summary>
    /// Null and empty come back unchanged; the cut adds no ellipsis.
    /// </summary>
    public static string Truncate(string value, int maxLength) =>
        string.IsNullOrEmpty(value) || value.Length <= maxLength ? value : value[..maxLength];
}
