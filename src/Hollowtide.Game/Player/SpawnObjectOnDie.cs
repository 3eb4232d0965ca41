using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Player;

/// <summary>
/// The death drop of an enemy: coins from the pool by chance, worth <see cref="coinGiveMin"/> up to
/// <see cref="coinGiveMax"/> − 1, and, when set, <see cref="forceItem"/> on every death.
/// </summary>
public sealed class SpawnObjectOnDie : Behaviour
{
    /// <summary>Probability of a coin drop, 0..1.</summary>
    public float chanceSpawnMoney = 0.2f;

    /// <summary>Least coins in a drop.</summary>
    public int coinGiveMin = 5;

    /// <summary>One more than the most coins in a drop.</summary>
    public int coinGiveMax = 10;

    /// <summary>The coin template (a <see cref="CoinItem"/>); it must be in the scene's pool.</summary>
    public GameObject? coinObj;

    /// <summary>A pickup template dropped on every death, if set.</summary>
    public GameObject? forceItem;

    /// <summary>The death drop with fresh draws.</summary>
    public void Spawn()
    {
        var roll = Random.Value;
        var coins = roll <= chanceSpawnMoney ? Random.Range(coinGiveMin, coinGiveMax) : 0;
        var offset = forceItem is null ? Vector2.Zero : new Vector2(Random.Range(-0.5f, 0.5f), Random.Range(-0.1f, 0.1f));
        Spawn(roll, coins, offset);
    }

    /// <summary>
    /// The death drop with its draws given: coins worth <paramref name="coins"/> when <paramref name="moneyRoll"/>
    /// is at most <see cref="chanceSpawnMoney"/>; the forced item at the enemy's position plus <paramref name="itemOffset"/>.
    /// </summary>
    public void Spawn(float moneyRoll, int coins, Vector2 itemOffset)
    {
        var at = SafeView.WithinReach(Runtime, Transform.Position);
        if (moneyRoll <= chanceSpawnMoney)
        {
            DropCoin(new Vector2(at.X, at.Y), coins);
        }

        if (forceItem is not null)
        {
            Runtime.Instantiate(forceItem, at + new Vector3(itemOffset, 0f), Quaternion.Identity);
        }
    }

    private void DropCoin(Vector2 at, int coins)
    {
        if (coinObj is null)
        {
            Log.Error($"SpawnObjectOnDie on '{GameObject.Path}': no coinObj set; expected a coin template from the pool, so no coins were dropped.");
            return;
        }

        var coin = SpawnSystemHelper.GetNextObject(coinObj, at, activateObject: true);
        if (coin is null)
        {
            return;
        }

        if (coin.GetComponent<CoinItem>() is { } item)
        {
            item.Init(coins);
        }
        else
        {
            Log.Error($"SpawnObjectOnDie on '{GameObject.Path}': coinObj '{coinObj.Name}' has no CoinItem; the coin pays nothing.");
        }
    }
}
