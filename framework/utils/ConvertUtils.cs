/*
 * Turns integers into Roman numerals by greedy subtraction over a fixed table.
 */
using System.Text;

namespace Vellum.Tools.Utils;

public static class ConvertUtils
{
    /// <summary>
    /// Must stay in descending order: were 1 ahead of 4, 4 would become IIII.
    /// </summary>
    static readonly (int value, string numeral)[] Numerals =
    {
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    };

    /// <summary>Roman numeral of 1–3999; 0 gives the empty text.</summary>
    public static string ToRoman(int number)
    {
        if (number < 0 || number > 3999)
            throw new ArgumentOutOfRangeException(nameof(number), "insert value between 1 and 3999");
        var sb = new StringBuilder();
        // 1994 takes M, CM, XC, IV and ends at 0.
        foreach (var (value, numeral) in Numerals)
            while (number >= value) { sb.Append(numeral); number -= value; }
        return sb.ToString();
    }
}
