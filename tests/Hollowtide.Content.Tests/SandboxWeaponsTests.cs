/*
 * Plays the Sandbox scene's grenade and rocket buttons, barrels and effect zones through simulated
 * taps and held input. Each test builds its own Sandbox, which boots the game through ShippedGame
 * and lets the scene settle for half a second. The tests then alternate between giving input and
 * running frames, and read the outcome from the live components and the saved coins. Errorless
 * comes last in each test, so that it covers the whole play.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;

namespace Hollowtide.Content.Tests;

/// <summary>The sandbox's grenade, rocket and zone buttons and its barrels, played headless.</summary>
public sealed class SandboxWeaponsTests
{
    private sealed class Sandbox : ShippedGame
    {
        public Sandbox()
            : base("Sandbox") => Host.RunGameSeconds(0.5);

        /// <summary>
        /// Inactive objects are searched too, so a barrel can be looked up whatever its state.
        /// Single throws when no component or more than one has the name, so names must be unique
        /// for each component type.
        /// </summary>
        public T Find<T>(string name) where T : Component =>
            Runtime.FindObjectsOfType<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

        /// <summary>
        /// Taps the middle of the button's rectangle on screen, then runs three frames so that the
        /// tap is handled before the caller checks anything.
        /// </summary>
        public void Press(string button)
        {
            Input.Tap(Find<RectWidget>(button).ScreenRect.Center);
            Host.Step(3);
        }

        public void Errorless() => Assert.True(!Log.Errors.Any(), string.Join("\n", Log.Errors));
    }

    [Fact]
    public void The_grenade_and_rocket_buttons_take_their_prices_and_throw_and_strike()
    {
        var sandbox = new Sandbox();
        // Enough for one grenade and one rocket: 160 - 50 = 110, then 110 - 100 = 10. The second
        // rocket press meets a balance of 10, so it must neither charge nor launch.
        GlobalValue.SavedCoins = 160;

        sandbox.Press("Grenade");
        Assert.Equal(110, GlobalValue.SavedCoins);
        Assert.Single(sandbox.Runtime.FindObjectsOfType<Grenade>());

        sandbox.Press("Rocket");
        sandbox.Press("Rocket");
        Assert.Equal(10, GlobalValue.SavedCoins);
        Assert.Single(sandbox.Runtime.FindObjectsOfType<RocketController>());
        // Two seconds are enough for both weapons to finish and remove themselves, which the two
        // empty searches confirm.
        sandbox.Host.RunGameSeconds(2);
        Assert.Empty(sandbox.Runtime.FindObjectsOfType<Grenade>());
        Assert.Empty(sandbox.Runtime.FindObjectsOfType<RocketController>());
        sandbox.Errorless();
    }

    [Fact]
    public void Shooting_the_front_barrel_sets_off_the_next_and_the_reward_barrel_spills_pickups()
    {
        var sandbox = new Sandbox();
        sandbox.Input.SetAxis("Vertical", -1f);
        sandbox.Host.RunGameSeconds(1);
        sandbox.Input.SetAxis("Vertical", 0f);

        var (front, far, reward) = (sandbox.Find<Barrel>("Barrel 1"), sandbox.Find<Barrel>("Barrel 2"), sandbox.Find<Barrel>("Barrel 3"));
        // Counted before the blast, so that the check below sees just the three pickups it adds.
        var pickups = sandbox.Runtime.FindObjectsOfType<ICanCollect>().Length;
        sandbox.Input.HoldButton("Shoot");
        var frames = 0;
        // Fires until the front barrel goes inactive. The limit of 300 frames ends the loop if the
        // shots miss, and the assertion on the barrel then fails instead of the test hanging.
        while (front.GameObject.ActiveSelf && frames++ < 300)
        {
            sandbox.Host.Step();
        }

        sandbox.Input.ReleaseButton("Shoot");

        // The reward barrel went in the same blast; the far one, beyond the blast, still stands.
        Assert.False(front.GameObject.ActiveSelf);
        Assert.False(reward.GameObject.ActiveSelf);
        Assert.True(far.GameObject.ActiveSelf);
        // Full health as well as being active: the far barrel was not even damaged.
        Assert.Equal(far.health, far.currentHealth);
        Assert.Equal(pickups + 3, sandbox.Runtime.FindObjectsOfType<ICanCollect>().Length);
        sandbox.Errorless();
    }

    [Fact]
    public void A_zone_button_arms_its_effect_and_a_click_on_a_zone_strikes_there()
    {
        var sandbox = new Sandbox();
        sandbox.Host.RunGameSeconds(2);
        var zones = AffectZoneManager.Instance!;

        sandbox.Press("Poison");
        Assert.True(zones.isChecking);
        // Arming shows all the zones for the player to choose from; after the click just the
        // picked one may stay active.
        Assert.All(zones.affectZoneList, z => Assert.True(z.GameObject.ActiveSelf));

        // A click on the middle zone, as the sandbox's camera shows it.
        var middle = zones.affectZoneList[1].Transform.Position;
        // The tap needs screen coordinates, so the zone's world position goes through the main
        // camera and the depth is dropped.
        var at = Camera.Main(sandbox.Runtime)!.WorldToScreenPoint(middle);
        sandbox.Input.Tap(new Vector2(at.X, at.Y));
        sandbox.Host.Step(3);

        Assert.True(zones.isAffectZoneWorking);
        Assert.Same(zones.affectZoneList[1], zones.pickedZone);
        Assert.Equal([zones.affectZoneList[1]], zones.affectZoneList.Where(z => z.GameObject.ActiveSelf));
        // By now the effect is over but the button is still cooling down, so the two run for
        // different lengths of time. The counter is checked as a range because it changes with the
        // frames.
        sandbox.Host.RunGameSeconds(4.2);
        Assert.False(zones.isAffectZoneWorking);
        var button = sandbox.Find<AffectZoneButton>("Poison");
        Assert.InRange(button.coolDownCounter, 5.5f, 6f);
        Assert.False(button.canUse);
        sandbox.Errorless();
    }
}
