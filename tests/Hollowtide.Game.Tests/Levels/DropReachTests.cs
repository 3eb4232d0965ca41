using System.Numerics;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>Drops of the dead beyond the view's safe part come into reach as a row along the ground, never a column at its edge.</summary>
public sealed class DropReachTests
{
    private const float Margin = 0.5f;

    private static (GameFixture Game, SpawnObjectOnDie Drop, float Left, float Right) Street(bool touchControls)
    {
        var game = new GameFixture();
        game.Runtime.Physics().SetLayerNames(["Default", "Player", "Enemy", "Ground", "Projectile", "Pickup"]);
        game.Runtime.Input().ShowOnScreenControls = touchControls;
        var camera = game.Runtime.CreateObject("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var view = camera.AddComponent<Camera>();
        view.orthographicSize = 3.8f;

        var coin = GameFixture.Template<CoinItem>("Coin");
        coin.Layer = 5;
        var circle = new CircleCollider2D { IsTrigger = true, Radius = 0.28f, Offset = new Vector2(0f, 0.3f) };
        coin.AddComponent(circle);
        game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([coin], [12]));
        var drop = game.Spawn<SpawnObjectOnDie>("Enemy", d => (d.coinObj, d.chanceSpawnMoney) = (coin, 1f));
        game.Step();
        var (left, right) = SafeView.Horizontal(view.ViewBounds, touchControls);
        return (game, drop, left + Margin, right - Margin);
    }

    private static List<Vector3> Coins(GameFixture game) =>
        [.. game.Runtime.FindObjectsOfType<CoinItem>().Select(c => c.Transform.Position)];

    /// <summary>
    /// Six of the dead fall at one spot on different lanes of the street (beyond either edge of the view, or
    /// at a fence in reach): their coins lie in reach in a row from where the first lies, no two within a
    /// coin's width of each other across.
    /// </summary>
    [Theory]
    [InlineData(true, 20f)]
    [InlineData(true, -20f)]
    [InlineData(true, 0f)]
    [InlineData(false, 20f)]
    public void Coins_of_the_dead_at_one_spot_lie_in_a_row_inside_reach(bool touchControls, float diedAt)
    {
        var (game, drop, left, right) = Street(touchControls);
        var first = Math.Clamp(diedAt, left, right);
        for (var i = 0; i < 6; i++)
        {
            drop.Transform.Position = new Vector3(diedAt, -2.6f + (0.25f * (i % 3)), 0f);
            drop.Spawn(0f, 5, Vector2.Zero);
            game.Step();
        }

        var coins = Coins(game);
        Assert.Equal(6, coins.Count);
        Assert.All(coins, c => Assert.InRange(c.X, left, right));
        Assert.Contains(coins, c => MathF.Abs(c.X - first) < 1e-4f);
        var across = coins.Select(c => c.X).Order().ToArray();
        for (var i = 1; i < across.Length; i++)
        {
            Assert.True(across[i] - across[i - 1] >= SafeView.DropSpacing - 1e-3f, $"coins at x {across[i - 1]:0.00} and {across[i]:0.00} stand in one column");
        }

        // Packed about where they fell: the row is no longer than the coins need.
        Assert.All(coins, c => Assert.True(MathF.Abs(c.X - first) <= (5 * SafeView.DropSpacing) + 1e-3f));
    }

    /// <summary>
    /// A drop in reach with nothing at its x stays where it fell; onto a lying pickup it takes the nearest free
    /// place, and a place freed by a pickup is taken again.
    /// </summary>
    [Fact]
    public void A_drop_moves_aside_only_from_a_lying_pickup()
    {
        var (game, drop, _, _) = Street(touchControls: true);
        foreach (var x in new[] { 1f, -1f, 1f, 1f })
        {
            drop.Transform.Position = new Vector3(x, -2f, 0f);
            drop.Spawn(0f, 5, Vector2.Zero);
        }

        var atOne = game.Runtime.FindObjectsOfType<CoinItem>().Single(c => c.Transform.Position.X == 1f);
        atOne.GameObject.SetActive(false);
        drop.Transform.Position = new Vector3(1f, -2.4f, 0f);
        drop.Spawn(0f, 5, Vector2.Zero);

        var xs = Coins(game).Select(c => c.X).Order().ToArray();
        Assert.Equal([-1f, 1f - SafeView.DropSpacing, 1f, 1f + SafeView.DropSpacing], xs, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.All(Coins(game), c => Assert.InRange(c.Y, -2.4f, -2f));
    }
}
