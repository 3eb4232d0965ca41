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
    /// Six of the dead fall beyond one side of the view on different lanes of the street: their coins lie in
    /// reach, in a row from that edge inward, no two within a coin's width of each other across.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void Coins_from_beyond_the_edge_lie_in_a_row_inside_reach(bool touchControls, float side)
    {
        var (game, drop, left, right) = Street(touchControls);
        var edge = side > 0f ? right : left;
        for (var i = 0; i < 6; i++)
        {
            drop.Transform.Position = new Vector3(side * (20f + i), -2.6f + (0.25f * (i % 3)), 0f);
            drop.Spawn(0f, 5, Vector2.Zero);
            game.Step();
        }

        var coins = Coins(game);
        Assert.Equal(6, coins.Count);
        Assert.All(coins, c => Assert.InRange(c.X, left, right));
        Assert.Contains(coins, c => MathF.Abs(c.X - edge) < 1e-4f);
        var across = coins.Select(c => c.X).Order().ToArray();
        for (var i = 1; i < across.Length; i++)
        {
            Assert.True(across[i] - across[i - 1] >= SafeView.DropSpacing - 1e-3f, $"coins at x {across[i - 1]:0.00} and {across[i]:0.00} stand in one column");
        }

        // Packed against the side they came from: the row is no longer than the coins need.
        Assert.All(coins, c => Assert.True(MathF.Abs(c.X - edge) <= (5 * SafeView.DropSpacing) + 1e-3f));
    }

    /// <summary>
    /// A drop already in reach stays where it fell, even beside another; one moved in passes over the places
    /// those take, and a place freed by a pickup is taken again.
    /// </summary>
    [Fact]
    public void Drops_in_reach_stay_and_a_collected_place_is_taken_again()
    {
        var (game, drop, _, right) = Street(touchControls: true);
        drop.Transform.Position = new Vector3(1f, -2f, 0f);
        drop.Spawn(0f, 5, Vector2.Zero);
        drop.Spawn(0f, 5, Vector2.Zero);
        Assert.All(Coins(game), c => Assert.Equal(new Vector3(1f, -2f, 0f), c));

        drop.Transform.Position = new Vector3(30f, -2f, 0f);
        drop.Spawn(0f, 5, Vector2.Zero);
        drop.Spawn(0f, 5, Vector2.Zero);
        var atEdge = game.Runtime.FindObjectsOfType<CoinItem>().Single(c => MathF.Abs(c.Transform.Position.X - right) < 1e-4f);
        atEdge.GameObject.SetActive(false);
        drop.Spawn(0f, 5, Vector2.Zero);

        var xs = Coins(game).Select(c => c.X).Order().ToArray();
        Assert.Equal([right - (3 * SafeView.DropSpacing), 1f, 1f, right], xs, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }
}
