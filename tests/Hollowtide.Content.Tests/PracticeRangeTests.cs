/*
 * Opens the shipped practice range directly and checks that neither death nor the pause panel
 * leaves the player stuck. The nested Range class builds on ShippedGame, adds the game mode and
 * starting guns before the scene, and lets half a second pass. One test kills the soldier and
 * waits for his successor; the other pauses, taps a panel button and follows where it leads.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;
using Hollowtide.Game.Sandbox;

namespace Hollowtide.Content.Tests;

/// <summary>The shipped practice range has no dead end: a fallen soldier comes back, and the pause panel leads home or starts over.</summary>
public sealed class PracticeRangeTests
{
    private sealed class Range : ShippedGame
    {
        // As from the menu's practice button, after the title.
        public Range()
            : base("Sandbox", beforeScene: runtime =>
            {
                runtime.CreateObject("GameMode").AddComponent<GameMode>();
                StartingGuns.PickWhereEmpty(runtime);
            }) => Host.RunGameSeconds(0.5);

        /// <summary>
        /// Matches by the end of the widget's path and insists on a single hit, so the suffix must
        /// be long enough to tell buttons apart.
        /// </summary>
        public void Tap(string path)
        {
            var widget = Runtime.FindObjectsOfType<RectWidget>().Single(w => w.GameObject.Path.EndsWith(path, StringComparison.Ordinal));
            Input.Tap(widget.ScreenRect.Center);
            Host.Step(3);
        }
    }

    [Fact]
    public void A_fallen_soldier_comes_back_at_his_start_with_full_health_and_the_dead_cleared()
    {
        var range = new Range();
        var game = GameManager.Instance!;
        var first = game.Player!;
        var start = first.Transform.Position;
        // Walks him away from the start, so that finding the successor there means he was put back
        // and did not merely stay.
        range.Input.SetAxis("Horizontal", 1f);
        range.Host.RunGameSeconds(0.5);
        range.Input.SetAxis("Horizontal", 0f);
        range.Runtime.Instantiate(range.Runtime.Resources.Load<GameObject>("Enemies/Walker")!, new Vector3(4f, -1.6f, 0f), Quaternion.Identity);
        range.Host.Step();

        // Twice his full health, so one blow is enough to end the game.
        first.TakeDamage(first.health * 2f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, null, WEAPON_EFFECT.NONE);
        Assert.Equal(GameState.GameOver, game.State);
        range.Host.RunGameSeconds(PracticeRange.RespawnDelay + 0.5);

        Assert.Equal(GameState.Playing, game.State);
        var back = game.Player!;
        // The successor is a new object, so references to the fallen player are stale and
        // game.Player has to be read again.
        Assert.NotSame(first, back);
        Assert.True(first.IsDestroyed);
        Assert.Equal((start.X, start.Y), (back.Transform.Position.X, back.Transform.Position.Y));
        Assert.Equal(back.health, back.currentHealth);
        Assert.Empty(range.Runtime.FindObjectsOfType<Enemy>());

        // He plays on: a shot still leaves the gun.
        var bullets = back.gunTypeID!.bullet;
        range.Input.PressButton("Shoot");
        range.Host.RunGameSeconds(0.3);
        Assert.True(back.gunTypeID.bullet < bullets, "the soldier who came back cannot fire");
        Assert.True(!range.Log.Errors.Any(), string.Join("\n", range.Log.Errors));
    }

    [Theory]
    [InlineData("Home", "Menu")]
    [InlineData("Restart", "Sandbox")]
    public void The_pause_panel_stops_the_range_and_leads_on(string button, string scene)
    {
        var range = new Range();
        range.Input.PressButton("Pause");
        range.Host.Step(2);
        // With the time scale at 0 game time stands still, which is why this test counts frames
        // instead of game seconds.
        Assert.Equal((GameState.Pause, 0f), (GameManager.Instance!.State, range.Runtime.Time.TimeScale));

        var old = GameManager.Instance;
        range.Tap("Pause/Panel/" + button);
        // Restart loads a scene of the same name, so the name alone cannot show it; a new
        // GameManager instance does. Home is recognised by either change.
        range.Host.RunUntil(() => GameManager.Instance != old || range.Runtime.Scenes.ActiveScene.Name != "Sandbox", maxFrames: 600);
        range.Host.Step(2);
        Assert.Equal((scene, 1f), (range.Runtime.Scenes.ActiveScene.Name, range.Runtime.Time.TimeScale));
        Assert.True(!range.Log.Errors.Any(), string.Join("\n", range.Log.Errors));
    }
}
