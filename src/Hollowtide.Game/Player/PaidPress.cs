using System.Globalization;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>What the grenade and rocket buttons share: the price label and paying from the saved coins.</summary>
internal static class PaidPress
{
    /// <summary>The price label: "$" and the price.</summary>
    public static void ShowPrice(Label? label, int price)
    {
        if (label is not null)
        {
            label.text = "$" + price.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> when the saved coins cover <paramref name="price"/>, then takes the price
    /// from the coins as they stand after acting; otherwise plays the not-enough-coins sound. An act that
    /// finds nothing to act with answers false and costs nothing.
    /// </summary>
    public static void Pay(int price, Func<bool> act)
    {
        if (GlobalValue.SavedCoins < price)
        {
            SoundManager.PlaySfx(SoundManager.Instance?.soundNotEnoughCoin);
            return;
        }

        if (act())
        {
            GlobalValue.SavedCoins -= price;
        }
    }
}
