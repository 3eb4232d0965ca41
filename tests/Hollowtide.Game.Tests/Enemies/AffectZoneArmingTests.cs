/*
 * Checks how a support effect is armed, aimed at one of three zones and ended, and that steady
 * frames of such play allocate no memory. Each test builds its own ZoneLevel. The usual path is a
 * button tap, which arms the manager and shows the zones, then a world tap or PlaceAhead, which
 * picks one zone and starts the button's cool-down. While an effect is armed or a zone is working,
 * the buttons refuse further presses.
 */
using System.Numerics;
using Hollowtide.Game.Enemies;

namespace Hollowtide.Game.Tests.Enemies;

public sealed class AffectZoneArmingTests
{
    [Fact]
    public void Zones_hide_at_start_and_a_button_press_arms_its_effect_shows_every_zone_and_clicks()
    {
        var level = new ZoneLevel();
        Assert.Empty(level.Shown);

        level.TapButton(level.Frozen);

        // Arming leaves the manager waiting for a place: isChecking stays true, and pickedBtn
        // keeps the button whose cool-down starts once a zone is chosen.
        Assert.True(level.Manager.isChecking);
        Assert.Equal(AffectZoneType.Frozen, level.Manager.affectType);
        Assert.Same(level.Frozen, level.Manager.pickedBtn);
        Assert.Equal(3, level.Shown.Count());
        Assert.Equal(1, level.Level.Plays(CombatLevel.ClickSound));

        // Armed but not placed: no cool-down runs yet, and no button can be used.
        level.Seconds(1);
        Assert.False(level.Frozen.allowCounting);
        Assert.All([level.Lighting, level.Frozen, level.Poison], b => Assert.False(b.canUse));
        Assert.All([level.Lighting, level.Frozen, level.Poison], b => Assert.False(b.canvasGroup!.interactable));
    }

    [Fact]
    public void A_tap_beside_the_zones_keeps_the_effect_armed_and_a_tap_on_a_zone_sends_it_there_alone()
    {
        var level = new ZoneLevel();
        level.TapButton(level.Poison);

        // This point lies in none of the zones, so the tap must neither spend nor cancel the armed
        // effect.
        level.TapWorld(new Vector2(2.5f, 2f));
        Assert.True(level.Manager.isChecking);
        Assert.Equal(3, level.Shown.Count());

        level.TapWorld(new Vector2(5.8f, -2.5f));

        Assert.False(level.Manager.isChecking);
        Assert.True(level.Manager.isAffectZoneWorking);
        Assert.Same(level.Zones[2], level.Manager.pickedZone);
        Assert.Equal([level.Zones[2]], level.Shown);
        Assert.Equal(AffectZoneType.Poison, level.Zones[2].zoneType);
        Assert.True(level.Zones[2].isActived);
        Assert.True(level.Zones[2].GetComponent<Hollowtide.Engine.Animation.Animator>()!.GetBool("isActivating"));
        Assert.True(level.Poison.allowCounting);
    }

    /// <summary>
    /// Zones 0, 1 and 2 stand from left to right, the middle one near x = 0. From 1 facing right
    /// the nearest zone ahead is 2, and facing left it is 1. From 6 facing right and from -7 facing
    /// left nothing is ahead, so the plain nearest zone, 2 or 0, is taken.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 2)]
    [InlineData(1f, false, 1)]
    [InlineData(-0.5f, true, 1)]
    [InlineData(6f, true, 2)]
    [InlineData(-7f, false, 0)]
    public void Without_a_pointer_the_armed_effect_strikes_the_nearest_zone_ahead_of_the_soldier_else_the_nearest(float soldierX, bool facingRight, int expected)
    {
        var level = new ZoneLevel();
        Assert.False(level.Manager.PlaceAhead(soldierX, facingRight));
        level.TapButton(level.Lighting);

        Assert.True(level.Manager.PlaceAhead(soldierX, facingRight));

        Assert.Same(level.Zones[expected], level.Manager.pickedZone);
        Assert.Equal([level.Zones[expected]], level.Shown);
        Assert.True(level.Lighting.allowCounting);
    }

    [Fact]
    public void Pressing_a_second_button_while_an_effect_is_armed_or_striking_does_nothing()
    {
        var level = new ZoneLevel();
        level.TapButton(level.Lighting);
        level.TapButton(level.Frozen);
        Assert.Equal(AffectZoneType.Lighting, level.Manager.affectType);

        level.TapWorld(new Vector2(0f, -2f));
        level.TapButton(level.Poison);
        // The direct call skips the tap, so the refusal has to come from the click handler and not
        // just from how the button receives input.
        level.Poison.OnBtnClick();

        Assert.False(level.Manager.isChecking);
        Assert.Same(level.Lighting, level.Manager.pickedBtn);
        Assert.True(level.Poison.allowWork);
        Assert.Equal(1, level.Level.Plays(CombatLevel.ClickSound));
    }

    [Fact]
    public void A_button_waits_its_start_delay_then_after_each_use_its_cool_down_counted_from_the_zone_tap()
    {
        var level = new ZoneLevel(delayOnStart: 2f, coolDown: 3f, configureZones: z => z.lightingActiveTime = 1f);
        var button = level.Lighting;
        // Just under two seconds are left and the text reads 1, so the label drops the fraction; a
        // counter just under 3 reads 2 below.
        Assert.Equal("1", button.timerTxt!.text);
        // The fill measures what is left against the cool-down: two seconds of three still to go.
        Assert.Equal(1f / 3f, button.image!.FillAmount, 0.02f);

        level.TapButton(button);
        Assert.False(level.Manager.isChecking);

        level.Seconds(2.05);
        Assert.True(button.canUse);
        Assert.Equal("", button.timerTxt.text);
        Assert.Equal(1f, button.image.FillAmount);

        level.TapButton(button);
        // Half a second passes between arming and placing. The counter still stands near 3 after
        // the zone tap, so the wait for a target is not taken off the cool-down.
        level.Seconds(0.5);
        level.TapWorld(new Vector2(-5f, -2f));
        Assert.Equal(3f, button.coolDownCounter, 0.1f);
        Assert.Equal("2", button.timerTxt.text);

        // The lightning zone stops after its second; the button waits out the rest of its three.
        level.Seconds(1.5);
        Assert.False(level.Manager.isAffectZoneWorking);
        Assert.Empty(level.Shown);
        Assert.False(button.canUse);
        Assert.True(level.Frozen.canUse);
        // About 1.5 of the 3 seconds are gone, so the fill stands near 1 - 1.5 / 3 = 0.5.
        Assert.InRange(button.image.FillAmount, 0.4f, 0.6f);

        level.Seconds(1.6);
        Assert.True(button.canUse);
        Assert.True(button.canvasGroup!.interactable);
    }

    [Fact]
    public void A_striking_zone_switched_off_from_outside_frees_the_buttons()
    {
        var level = new ZoneLevel(coolDown: 0.5f);
        level.TapButton(level.Poison);
        level.TapWorld(new Vector2(0f, -2f));
        Assert.True(level.Manager.isAffectZoneWorking);

        // The zone is disabled before it ends its own run, so the manager has to notice and clear
        // isAffectZoneWorking, or the buttons would stay locked.
        level.Zones[1].GameObject.SetActive(false);
        level.Seconds(0.6);

        Assert.False(level.Manager.isAffectZoneWorking);
        Assert.True(level.Lighting.canUse);
    }

    [Fact]
    public void A_frost_zone_stops_after_one_pass_even_with_no_one_inside()
    {
        var level = new ZoneLevel();
        level.TapButton(level.Frozen);
        level.TapWorld(new Vector2(0f, -2f));

        level.Step(3);

        Assert.False(level.Manager.isAffectZoneWorking);
        Assert.Empty(level.Shown);
        Assert.False(level.Zones[1].isActived);
    }
}

public sealed class SupportSteadyFrameTests
{
    [Fact]
    public void Frames_with_cooling_buttons_an_armed_zone_set_barrels_and_a_falling_grenade_allocate_nothing()
    {
        // The 30 second delay keeps the countdown running through the measurement. It also blocks
        // the buttons, which is why the effect is armed through ActiveZone and not with a tap.
        var level = new ZoneLevel(delayOnStart: 30f, coolDown: 30f);
        level.Level.Runtime.Resources.Add("HealthBar", GameFixture.Template<RecordingBar>("HealthBar"));
        var barrel = level.Level.Game.Spawn<Barrel>("Barrel", b => b.health = 1000);
        var grenade = new Hollowtide.Engine.Core.GameObject("Grenade");
        grenade.AddComponent(new Hollowtide.Engine.Physics.Rigidbody2D { gravityScale = 0.01f });
        grenade.AddComponent(new Hollowtide.Game.Player.Grenade { offsetBlowY = -1000f });
        level.Runtime.Instantiate(grenade);
        level.Step(60);
        level.Manager.ActiveZone(AffectZoneType.Lighting, level.Lighting);
        level.Step(10);

        var least = AllocationMeter.LeastBytesPerWindow(() => level.Step(60));

        Assert.Equal(0, least);
        // A text of 25 means that between four and five of the 30 seconds have gone. The 70 frames
        // before the measurement take little more than one, so the label also changed during the
        // measured frames.
        Assert.Equal("25", level.Lighting.timerTxt!.text);
        Assert.True(barrel.GameObject.ActiveSelf);
    }
}
