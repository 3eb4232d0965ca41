/*
 * Checks the player's health: healing stops at 100, and damage can end the game, but only once.
 * Hits go through the ICanTakeDamage interface, and a listener registered with the game manager
 * counts the game overs it is told about.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Player;

/// <summary>Counts the game overs it hears.</summary>
public sealed class GameOverCounter : Component, IListener
{
    public int gameOvers;

    public void IGameOver() => gameOvers++;

    public void IPlay()
    {
    }

    public void ISuccess()
    {
    }

    public void IPause()
    {
    }

    public void IUnPause()
    {
    }

    public void IOnRespawn()
    {
    }

    public void IOnStopMovingOn()
    {
    }

    public void IOnStopMovingOff()
    {
    }
}

public sealed class PlayerHealthTests
{
    /// <summary>
    /// Passes a force, a head hit and freeze and poison effects along with the damage, so the
    /// health checks also show that none of these changes the amount taken.
    /// </summary>
    private static void Hit(ICanTakeDamage target, float damage) =>
        target.TakeDamage(damage, new Vector2(5f, 0f), Vector2.Zero, null, BODYPART.HEAD, new WeaponEffect { effectType = WEAPON_EFFECT.FREEZE }, WEAPON_EFFECT.POISON);

    [Fact]
    public void Healing_is_capped_at_full_health()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        Hit(rig.Player, 10f);
        rig.Player.AddHearth(30);

        Assert.Equal(100f, rig.Player.currentHealth);
    }

    [Fact]
    public void Only_the_damage_counts_and_a_fatal_hit_ends_the_game_once_however_many_follow()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        var counter = rig.Game.Spawn<GameOverCounter>("Listener");
        rig.Manager.AddListener(counter);

        Hit(rig.Player, 95f);
        Assert.Equal(5f, rig.Player.currentHealth);
        Assert.Equal(GameState.Playing, rig.Manager.State);

        Hit(rig.Player, 15f);
        Hit(rig.Player, 15f);

        // Health goes from 5 to -10 to -25: it is not held at zero, and hits after death still
        // subtract, yet the listener hears a single game over.
        Assert.Equal(-25f, rig.Player.currentHealth);
        Assert.Equal(GameState.GameOver, rig.Manager.State);
        Assert.Equal(1, counter.gameOvers);
    }
}
