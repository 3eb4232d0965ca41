using System.Globalization;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// The texts of the small whole numbers that read-outs show (bullets, seconds left), made once for the
/// game, so a counter that changes every shot allocates nothing.
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from 0 up to this one have a ready text.</summary>
    public const int Largest = 1023;

    private static readonly string[] s_texts = Enumerable.Range(0, Largest + 1).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The ready text of <paramref name="value"/>, or null when it has none.</summary>
    public static string? Of(int value) => (uint)value <= Largest ? s_texts[value] : null;
}
