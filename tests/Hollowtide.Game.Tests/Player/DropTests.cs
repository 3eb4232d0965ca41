/*
 * Checks what a dying enemy leaves behind, through two components with different rules.
 * SpawnItemHelper copies one drawn item from its list, while SpawnObjectOnDie takes a coin from
 * the pool and can add a forced item. Both have a Spawn that is handed its roll, used for exact
 * cases, and a Spawn without arguments that draws for itself, used for counts over many tries.
 * Each test class has its own Enemy method that builds a fresh game, and the drops are counted by
 * searching that game for Loot or CoinItem.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>Marks a pickup template in drop tests.</summary>
public sealed class Loot : Component
{
}

public sealed class SpawnItemHelperTests
{
    /// <summary>
    /// Builds an enemy with templates named Item0, Item1 and so on, so a test can tell by name
    /// which one was dropped.
    /// </summary>
    private static (GameFixture Game, SpawnItemHelper Helper) Enemy(float chance, int items = 3, Transform? spawnPoint = null)
    {
        var game = new GameFixture();
        var templates = Enumerable.Range(0, items).Select(i => GameFixture.Template<Loot>("Item" + i)).ToArray();
        var helper = game.Spawn<SpawnItemHelper>("Enemy", h => (h.chanceSpawn, h.Items, h.spawnPoint) = (chance, templates, spawnPoint));
        helper.Transform.Position = new Vector3(4f, -1f, 0f);
        // The half turn makes the enemy's rotation differ from the identity, so a drop that took
        // it over would be noticed.
        helper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        game.Step();
        return (game, helper);
    }

    /// <summary>
    /// Finds dropped copies only: the tests that expect nothing get an empty result although the
    /// templates exist.
    /// </summary>
    private static Loot[] Drops(GameFixture game) => game.Runtime.FindObjectsOfType<Loot>();

    /// <summary>
    /// The roll must be strictly below the chance: 0.49 drops at 0.5, but 0.5 does not. A chance of
    /// 0 therefore drops nothing even on a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.49f, 1, "Item1")]
    [InlineData(0.5f, 0.5f, 1, null)]
    [InlineData(0.5f, 0f, 2, "Item2")]
    [InlineData(0f, 0f, 0, null)]
    [InlineData(1f, 0.999f, 0, "Item0")]
    public void A_try_drops_the_drawn_item_only_when_the_roll_is_below_the_chance(float chance, float roll, int index, string? dropped)
    {
        var (game, helper) = Enemy(chance);

        var copy = helper.Spawn(roll, index);
        game.Step();

        // A copy keeps its template's name, which is why the name can be compared directly.
        Assert.Equal(dropped, copy?.Name);
        Assert.Equal(dropped is null ? 0 : 1, Drops(game).Length);
    }

    [Fact]
    public void A_drop_appears_at_the_spawn_point_without_rotation_and_at_the_enemy_when_none_is_set()
    {
        var (game, helper) = Enemy(1f);
        // Without a spawn point, the helper has put its own transform there by now.
        Assert.Same(helper.Transform, helper.spawnPoint);
        var atEnemy = helper.Spawn(0f, 0)!;
        Assert.Equal(new Vector3(4f, -1f, 0f), atEnemy.Transform.Position);
        Assert.Equal(Quaternion.Identity, atEnemy.Transform.Rotation);

        var marker = game.Runtime.CreateObject("Marker").Transform;
        marker.Position = new Vector3(-2f, 3f, 0f);
        // The point is changed after setup and the next drop follows it, so it is read at each
        // drop.
        helper.spawnPoint = marker;
        Assert.Equal(new Vector3(-2f, 3f, 0f), helper.Spawn(0f, 1)!.Transform.Position);
    }

    [Fact]
    public void Fresh_draws_drop_on_about_half_the_tries_and_pick_every_item_alike()
    {
        var (game, helper) = Enemy(0.5f);
        for (var i = 0; i < 3000; i++)
        {
            helper.Spawn();
        }

        game.Step();
        var drops = Drops(game);
        // 1500 drops are expected from 3000 tries; the band of 150 either way leaves ample room
        // for chance.
        Assert.InRange(drops.Length, 1350, 1650);
        // A fair share is a third of the drops, bounded here by a quarter and a half.
        Assert.All(drops.GroupBy(d => d.Name), g => Assert.InRange(g.Count(), drops.Length / 4, drops.Length / 2));
        // An item that never dropped would form no group above, so the number of different names
        // is checked separately.
        Assert.Equal(3, drops.Select(d => d.Name).Distinct().Count());
    }

    [Fact]
    public void A_chance_of_zero_never_drops_and_an_empty_list_does_nothing()
    {
        var (game, never) = Enemy(0f);
        var (empty, none) = Enemy(1f, items: 0);
        for (var i = 0; i < 500; i++)
        {
            never.Spawn();
            none.Spawn();
        }

        Assert.Empty(Drops(game));
        Assert.Empty(Drops(empty));
        // An empty list is a valid setting and stays silent, unlike a hole in the list, which is
        // logged.
        Assert.Empty(empty.LogLines.Errors);
    }

    [Fact]
    public void A_hole_in_the_list_is_logged_and_skipped()
    {
        var (game, helper) = Enemy(1f);
        helper.Items[1] = null!;

        Assert.Null(helper.Spawn(0f, 1));
        // Index 7 is past the end of three items and is handled like the null entry: no exception,
        // a null result and one log line.
        Assert.Null(helper.Spawn(0f, 7));

        Assert.Equal(2, game.LogLines.Errors.Count(e => e.Contains("SpawnItemHelper on 'Enemy'", StringComparison.Ordinal)));
    }
}

public sealed class SpawnObjectOnDieTests
{
    /// <summary>
    /// Builds an enemy whose coins come from a pool of coinCopies. The configure action runs after
    /// coinObj is set, so a test can also take the coin away again.
    /// </summary>
    private static (GameFixture Game, SpawnObjectOnDie Drop, GameObject Coin) Enemy(Action<SpawnObjectOnDie>? configure = null, int coinCopies = 3)
    {
        var game = new GameFixture();
        var coin = GameFixture.Template<CoinItem>("Coin");
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([coin], [coinCopies]));
        var drop = game.Spawn<SpawnObjectOnDie>("Enemy", d =>
        {
            d.coinObj = coin;
            configure?.Invoke(d);
        });
        drop.Transform.Position = new Vector3(3f, -2f, 0f);
        game.Step();
        return (game, drop, coin);
    }

    /// <summary>
    /// Coins waiting in the pool are not found, only those that were dropped and not yet collected.
    /// </summary>
    private static CoinItem[] LyingCoins(GameFixture game) => game.Runtime.FindObjectsOfType<CoinItem>();

    /// <summary>
    /// Here the roll may equal the chance, unlike in SpawnItemHelper: 0.2 drops at 0.2, and a
    /// chance of 0 still drops on a roll of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.2f, true)]
    [InlineData(0.2f, 0.21f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.0001f, false)]
    public void Coins_drop_when_the_roll_is_at_most_the_chance(float chance, float roll, bool drops)
    {
        var (game, drop, _) = Enemy(d => d.chanceSpawnMoney = chance);

        drop.Spawn(roll, 7, Vector2.Zero);

        var coins = LyingCoins(game);
        Assert.Equal(drops ? 1 : 0, coins.Length);
        if (drops)
        {
            Assert.Equal(7, coins[0].rewarded);
            Assert.Equal(new Vector3(3f, -2f, 0f), coins[0].Transform.Position);
        }
    }

    [Fact]
    public void With_the_defaults_about_one_death_in_five_drops_between_five_and_nine_coins()
    {
        var (game, drop, _) = Enemy(coinCopies: 1);
        var amounts = new List<int>();
        for (var death = 0; death < 5000; death++)
        {
            drop.Spawn();
            if (LyingCoins(game) is [var coin])
            {
                amounts.Add(coin.rewarded);
                // Collecting takes the coin out of play. Left lying, it would be counted again
                // after every later death.
                coin.Collect();
            }
        }

        // One in five of 5000 deaths is 1000, with 120 either way for chance.
        Assert.InRange(amounts.Count, 880, 1120);
        Assert.Equal([5, 6, 7, 8, 9], amounts.Distinct().Order());
    }

    [Fact]
    public void Equal_bounds_give_the_least_amount()
    {
        var (game, drop, _) = Enemy(d => (d.chanceSpawnMoney, d.coinGiveMin, d.coinGiveMax) = (1f, 6, 6));
        drop.Spawn();
        Assert.Equal(6, Assert.Single(LyingCoins(game)).rewarded);
    }

    [Fact]
    public void Coins_come_from_the_pool_so_a_later_drop_takes_the_oldest_coin_with_its_new_amount()
    {
        // With two copies in the pool, the third drop has to take back the first coin, whose
        // amount goes from 5 to 9 while the count stays at two.
        var (game, drop, _) = Enemy(d => d.chanceSpawnMoney = 1f, coinCopies: 2);
        drop.Spawn(0f, 5, Vector2.Zero);
        var first = Assert.Single(LyingCoins(game));
        drop.Spawn(0f, 6, Vector2.Zero);
        drop.Spawn(0f, 9, Vector2.Zero);

        Assert.Equal(2, LyingCoins(game).Length);
        Assert.Equal(9, first.rewarded);
    }

    [Fact]
    public void A_forced_item_drops_on_every_death_near_the_enemy_without_rotation()
    {
        var item = GameFixture.Template<Loot>("Heart");
        // The template is turned so that a copy keeping its rotation would fail the identity check
        // below.
        item.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var (game, drop, _) = Enemy(d => (d.chanceSpawnMoney, d.forceItem) = (0f, item));

        // The offset is added to the enemy's position: (3, -2) and (-0.5, 0.1) give (2.5, -1.9), a
        // corner of the area checked for the random drops.
        drop.Spawn(0.5f, 5, new Vector2(-0.5f, 0.1f));
        for (var i = 0; i < 200; i++)
        {
            drop.Spawn();
        }

        var hearts = game.Runtime.FindObjectsOfType<Loot>();
        Assert.Equal(201, hearts.Length);
        Assert.Contains(hearts, h => h.Transform.Position == new Vector3(2.5f, -1.9f, 0f));
        Assert.All(hearts, h =>
        {
            Assert.InRange(h.Transform.Position.X, 2.5f, 3.5f);
            Assert.InRange(h.Transform.Position.Y, -2.1f, -1.9f);
            Assert.Equal(Quaternion.Identity, h.Transform.Rotation);
        });
        Assert.Empty(LyingCoins(game));
    }

    [Fact]
    public void A_missing_coin_template_is_logged_and_the_forced_item_still_drops()
    {
        var item = GameFixture.Template<Loot>("Ammo");
        // A chance of 1 makes sure the coin is tried, so the missing template is really met before
        // the forced item's turn.
        var (game, drop, _) = Enemy(d => (d.chanceSpawnMoney, d.coinObj, d.forceItem) = (1f, null, item));

        drop.Spawn();

        Assert.Single(game.Runtime.FindObjectsOfType<Loot>());
        Assert.Contains(game.LogLines.Errors, e => e.Contains("no coinObj set", StringComparison.Ordinal));
    }
}
