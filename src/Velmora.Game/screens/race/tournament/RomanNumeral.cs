/*
 * Builds the numeral greedily, taking away the largest table value that still fits until nothing
 * is left.
 */
using System.Text;

namespace Velmora.Game;

/// <summary>Tournament numbers as Roman numerals: 14 is XIV; nothing below 1.</summary>
public static class RomanNumeral
{
    /// <summary>
    /// Must stay in falling order and line up with s_symbols: 49 takes XL, leaving 9, then IX.
    /// </summary>
    static readonly int[] s_values = { 1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1 };
    static readonly string[] s_symbols = { "M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I" };

    public static string ToRoman(int n)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < s_values.Length && n > 0; i++)
            while (n >= s_values[i])
            {
                sb.Append(s_symbols[i]);
                n -= s_values[i];
            }
        return sb.ToString();
    }
}
