/*
 * Drives the boost panel and follows its effect through to the hits of a fired gun. Panel builds
 * the widgets and runs one frame, and the tests then call the panel's button handlers directly.
 * For shots, FireOnce sets up a player rig, starts the boost if one is given, fires at a wall and
 * returns the wall with the bullets left; Fire keeps only the wall. The item stocks are static
 * values in GlobalValue, so a test that needs other counts sets them after creating its fixture
 * and before building the panel.
 */
using System.Numerics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests.Levels;

/// <summary>The boost panel: stored counts, the use buttons, the countdowns, and what a running boost does to the player's shots.</summary>
public sealed class BoostTests
{
    /// <summary>
    /// Wires the references while the panel is being spawned, then runs one frame so that it has
    /// started and filled in its counts before a test reads them.
    /// </summary>
    private static BoostItemUI Panel(GameFixture game)
    {
        Label Text(string name) => game.Runtime.CreateObject(name).AddComponent<Label>();
        Button Press(string name) => game.Runtime.CreateObject(name).AddComponent<Button>();
        var boosts = game.Spawn<BoostItemUI>("Boosts", b =>
        {
            (b.DA_remainTxt, b.PA_remainTxt, b.FA_remainTxt) = (Text("DA count"), Text("PA count"), Text("FA count"));
            (b.DA_timerTxt, b.PA_timerTxt, b.FA_timerTxt) = (Text("DA timer"), Text("PA timer"), Text("FA timer"));
            (b.DA_Button, b.PA_Button, b.FA_Button) = (Press("DA"), Press("PA"), Press("FA"));
            (b.DA_Icon, b.PA_Icon, b.FA_Icon) = (game.Runtime.CreateObject("DA icon"), game.Runtime.CreateObject("PA icon"), game.Runtime.CreateObject("FA icon"));
            b.activeIcons = game.Runtime.CreateObject("Active");
            b.boostPanel = game.Runtime.CreateObject("Panel");
        });
        game.Step();
        return boosts;
    }

    /// <summary>
    /// Reads the three buttons in the fixed order double, poison, freeze, which the expected tuples
    /// rely on.
    /// </summary>
    private static (bool DA, bool PA, bool FA) Usable(BoostItemUI b) => (b.DA_Button!.interactable, b.PA_Button!.interactable, b.FA_Button!.interactable);

    [Fact]
    public void Counts_show_at_start_and_a_count_of_0_leaves_its_button_disabled_while_the_last_item_disables_it_for_good()
    {
        var game = new GameFixture();
        (GlobalValue.ItemDoubleArrow, GlobalValue.ItemPoison, GlobalValue.ItemFreeze) = (1, 0, 2);
        var boosts = Panel(game);

        Assert.Equal(("x1", "x0", "x2"), (boosts.DA_remainTxt!.text, boosts.PA_remainTxt!.text, boosts.FA_remainTxt!.text));
        Assert.Equal((true, false, true), Usable(boosts));
        Assert.False(boosts.activeIcons!.ActiveSelf);

        boosts.ActiveDoubleArror();
        game.Step();
        Assert.Equal((0, "x0", false, NumberArrow.Double), (GlobalValue.ItemDoubleArrow, boosts.DA_remainTxt.text, boosts.DA_Button!.interactable, boosts.currentNumberOfArrows));
        Assert.True(boosts.activeIcons.ActiveSelf);
        // A second press of a running boost (the bot, say) spends nothing.
        boosts.ActiveDoubleArror();
        Assert.Equal(0, GlobalValue.ItemDoubleArrow);

        // Just past the running time the boost has ended, yet the button stays disabled because
        // the stock is 0.
        game.Host.RunGameSeconds(boosts.DA_Time + 0.1);
        Assert.Equal((false, NumberArrow.Single, false), (boosts.DA_Button.interactable, boosts.currentNumberOfArrows, boosts.DA_Icon!.ActiveSelf));
        Assert.False(boosts.activeIcons.ActiveSelf);
    }

    [Fact]
    public void The_double_arrow_countdown_shows_24_first_and_0_last_then_hides_its_icon()
    {
        var game = new GameFixture();
        var boosts = Panel(game);
        var shown = new List<string>();

        boosts.ActiveDoubleArror();
        // The loop ends only when the icon goes dark, so the hiding is tested along with the
        // texts. A text is stored only when it differs from the last one, which reduces the many
        // frames of a second to one entry and leaves 25 entries, from 24 down to 0.
        while (boosts.DA_Icon!.ActiveSelf)
        {
            game.Step();
            if (shown.Count == 0 || shown[^1] != boosts.DA_timerTxt!.text)
            {
                shown.Add(boosts.DA_timerTxt!.text);
            }
        }

        Assert.Equal([.. Enumerable.Range(0, 25).Reverse().Select(s => s.ToString(System.Globalization.CultureInfo.InvariantCulture))], shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Poison_and_freeze_exclude_each_other_while_double_arrows_run_beside_either(bool poisonFirst)
    {
        var game = new GameFixture();
        var boosts = Panel(game);

        if (poisonFirst)
        {
            boosts.ActivePoisonArrow();
            boosts.ActiveFrezzeArrow();
        }
        else
        {
            boosts.ActiveFrezzeArrow();
            boosts.ActivePoisonArrow();
        }

        // Started last, while poison or freeze is already running, to show that double arrows are
        // not shut out by either.
        boosts.ActiveDoubleArror();

        Assert.Equal(poisonFirst ? WEAPON_EFFECT.POISON : WEAPON_EFFECT.FREEZE, boosts.currentEffect);
        // The untouched stocks stand at 3. Only the boost pressed first goes down to 2; the
        // refused one keeps its 3, so a refusal costs nothing.
        Assert.Equal((poisonFirst ? 2 : 3, poisonFirst ? 3 : 2), (GlobalValue.ItemPoison, GlobalValue.ItemFreeze));
        Assert.Equal((false, false, false), Usable(boosts));
        Assert.Equal(NumberArrow.Double, boosts.currentNumberOfArrows);

        // Both cases wait by PA_Time, so the freeze boost must not outlast the poison boost by
        // more than 0.1 s or the second case fails.
        game.Host.RunGameSeconds(boosts.PA_Time + 0.1);
        Assert.Equal((WEAPON_EFFECT.NONE, true, true), (boosts.currentEffect, boosts.PA_Button!.interactable, boosts.FA_Button!.interactable));
    }

    [Fact]
    public void The_panel_button_opens_the_panel_which_closes_by_itself_and_each_use_restarts_the_wait()
    {
        var game = new GameFixture();
        var boosts = Panel(game);

        boosts.BoostItem();
        Assert.True(boosts.boostPanel!.ActiveSelf);
        // Two seconds after opening, a use restarts the wait. At 4 s the panel is still open, only
        // 2 s after that use; at 5.1 s it has closed. The wait is therefore more than 2 s and at
        // most 3.1 s.
        game.Host.RunGameSeconds(2);
        boosts.ActivePoisonArrow();
        game.Host.RunGameSeconds(2);
        Assert.True(boosts.IsShown);
        game.Host.RunGameSeconds(1.1);
        Assert.False(boosts.boostPanel.ActiveSelf);

        boosts.BoostItem();
        // A second press while the panel is open closes it at once, without waiting for the timer.
        boosts.BoostItem();
        Assert.False(boosts.IsShown);
    }

    // The player fires one shot with the gun at a wall of receivers; the hits come back in the order they landed.
    private static DamageProbe Fire(Action<GunTypeID> gun, Action<BoostItemUI>? boost = null) => FireOnce(gun, boost).Wall;

    /// <summary>
    /// The caller's settings are applied after the default rate and accuracy, so a test can
    /// override those too. The boost starts before the shot, because the shot has to find it
    /// running.
    /// </summary>
    private static (DamageProbe Wall, int BulletsLeft) FireOnce(Action<GunTypeID> gun, Action<BoostItemUI>? boost = null)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun", g => { (g.rate, g.accuracy) = (1f, 1f); gun(g); }), PlayerRig.GunRecord("spare"));
        var boosts = Panel(rig.Game);
        boost?.Invoke(boosts);
        // The wall is 40 units high, so pellets that spread still land on it.
        var wall = Targets.Box(rig, rig.Muzzle + new Vector2(3f, 0f), new Vector2(1f, 40f))!;
        // Gives the probe a list to collect the effect passed with each hit, which the poison and
        // freeze test reads.
        wall.effects = [];

        rig.Player.Shoot();
        // Half a second is enough for a second volley delayed by 0.1 s to land as well.
        rig.Seconds(0.5);
        return (wall, rig.Gun.bullet);
    }

    /// <summary>
    /// Hits are pellets times volleys: 6 pellets make 6 hits, or 12 when doubled. The magazine goes
    /// from 10 to 9 in all four cases, so the extra volley is free.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 6, 6)]
    [InlineData(true, 1, 2)]
    [InlineData(true, 6, 12)]
    public void Double_arrows_fire_each_shot_its_volley_twice_with_every_pellet_and_one_bullet(bool doubled, int pellets, int rays)
    {
        var (wall, bullets) = FireOnce(g => (g.maxBulletPerShoot, g.maxBullet) = (pellets, 10), b =>
        {
            if (doubled)
            {
                b.ActiveDoubleArror();
            }
        });

        Assert.Equal((rays, 9), (wall.hits.Count, bullets));
    }

    [Fact]
    public void Double_arrows_double_a_dual_guns_two_volleys()
    {
        // Two volleys of one pellet give 2 hits; with both doubled there are 4.
        var plain = Fire(g => (g.dualShot, g.fireSecondGunDelay) = (true, 0.1f));
        var doubled = Fire(g => (g.dualShot, g.fireSecondGunDelay) = (true, 0.1f), b => b.ActiveDoubleArror());

        Assert.Equal((2, 4), (plain.hits.Count, doubled.hits.Count));
    }

    [Theory]
    [InlineData(GUNTYPE.typeA, WEAPON_EFFECT.POISON)]
    [InlineData(GUNTYPE.typeB, WEAPON_EFFECT.FREEZE)]
    public void Poison_or_freeze_arrows_force_their_effect_on_every_hit_with_the_record_of_the_guns_type(GUNTYPE type, WEAPON_EFFECT effect)
    {
        // The panel is created inside FireOnce, so the boost callback hands it out for the
        // comparison of records further down.
        BoostItemUI? panel = null;
        var wall = Fire(g => (g.gunType, g.maxBulletPerShoot) = (type, 6), b =>
        {
            panel = b;
            if (effect == WEAPON_EFFECT.POISON)
            {
                b.ActivePoisonArrow();
            }
            else
            {
                b.ActiveFrezzeArrow();
            }
        });

        var record = type == GUNTYPE.typeA ? panel!.primaryArrowEffect : panel!.sidearmArrowEffect;
        Assert.Equal(6, wall.effects!.Count);
        Assert.All(wall.effects, e => Assert.Equal((record, effect), (e.Record, e.Forced)));
        // The record's own chance must be 1 for the boosted effect, or a hit could fail to apply
        // it.
        Assert.Equal(1f, effect == WEAPON_EFFECT.POISON ? record.poisonChance : record.freezeChance);
        // The counter-check: without a boost, hits carry neither a record nor a forced effect.
        Assert.All(Fire(g => g.maxBulletPerShoot = 2).effects!, e => Assert.Equal((null, WEAPON_EFFECT.NONE), (e.Record, e.Forced)));
    }

    [Fact]
    public void A_poison_arrow_hit_poisons_an_enemy_every_time()
    {
        var game = new GameFixture();
        var boosts = Panel(game);
        boosts.ActivePoisonArrow();
        var poisoned = 0;
        // Twenty fresh enemies, because one poisoned enemy could be luck. The huge health keeps
        // them alive through the hit, so the effect can be read afterwards.
        for (var i = 0; i < 20; i++)
        {
            var enemy = game.Spawn<Enemy>("Enemy", e => e.health = 100000);
            game.Step();
            enemy.TakeDamage(1f, Vector2.Zero, Vector2.Zero, null, BODYPART.NONE, boosts.ArrowEffectFor(GUNTYPE.typeA), boosts.currentEffect);
            poisoned += enemy.enemyEffect == ENEMYEFFECT.POISON ? 1 : 0;
        }

        Assert.Equal(20, poisoned);
    }
}
