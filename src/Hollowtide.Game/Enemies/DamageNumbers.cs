using System.Globalization;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The text of a damage number. Numbers up to <see cref="CachedLimit"/> are made once and then handed out
/// again, so a steady fight shows its numbers without allocating.
/// </summary>
public static class DamageNumbers
{
    /// <summary>Numbers from 0 up to this one, exclusive, are cached.</summary>
    public const int CachedLimit = 10_000;

    private static readonly string?[] s_texts = new string?[CachedLimit];

    public static string Text(int value)
    {
        if ((uint)value >= CachedLimit)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        // A race makes the same string twice at worst; either copy is right.
        return s_texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
