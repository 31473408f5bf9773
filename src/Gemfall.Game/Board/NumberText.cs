using System.Globalization;

namespace Gemfall.Game.Board;

/// <summary>
/// The text of a small whole number, made once and kept: the floating scores of a cascade show the same few
/// values over and over, and the move counter counts the same numbers down in every level.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this (exclusive) are kept; others are written each time.</summary>
    public const int Kept = 1024;

    // Filled as used; a race between worlds on two threads only writes the same text twice.
    private static readonly string?[] Texts = new string?[Kept];

    /// <summary>Makes the table of kept texts now (the texts themselves are made as they are first asked for).</summary>
    public static void Prepare() => _ = Of(0);

    /// <summary>The number in invariant digits, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
