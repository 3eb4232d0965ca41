/*
 * Exercises rocket strikes and the two support buttons that turn coins into a grenade or a rocket.
 * StrikeLevel builds a running level with a rocket template, an explosion template, a manager and
 * a player. The tests then press a button or call FireRocket on the manager, step frames, and read
 * back coins, sounds, rockets and enemy hits. Coins sit in the static GlobalValue.SavedCoins, so a
 * test that counts them sets the amount after its level and buttons exist and before the first
 * press.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>A rocket strike's level: the manager over a 10 by 2 strike area centred at (4, -2), and a player.</summary>
internal sealed class StrikeLevel
{
    public static readonly Hollowtide.Engine.Audio.AudioClip Launch = CombatLevel.Clip("launch");
    public static readonly Hollowtide.Engine.Audio.AudioClip Impact = CombatLevel.Clip("impact");

    public StrikeLevel(Action<RocketController>? configure = null, bool withGameMode = false)
    {
        Level = new CombatLevel();
        if (withGameMode)
        {
            Level.Game.Spawn<GameMode>("GameMode", m => (m.grenadePrice, m.rocketPrice, m.showInfor) = (70, 120, false));
        }

        Explosion = GameFixture.Template<FxMark>("Explosion");
        var rocket = new RocketController { soundExplosion = Impact, explosionFX = Explosion, flightTime = 0.5f };
        // Runs after the defaults, so a test can override them, and before the template is put on
        // its object, so the rockets copied from it carry the change.
        configure?.Invoke(rocket);
        var template = new GameObject("Rocket");
        template.AddComponent(rocket);
        Template = rocket;

        var manager = Level.Runtime.CreateObject("Rockets");
        // Switched off while position, area, rocket and sound are filled in, and on again only
        // when they are all there.
        manager.SetActive(false);
        manager.Transform.Position = new Vector3(4f, -2f, 0f);
        // Centred at (4, -2), this size covers x from -1 to 9 and y from -3 to -1, the bounds the
        // spread test checks. The collider is disabled, yet its area still decides where rockets
        // land.
        var area = manager.AddComponent<BoxCollider2D>();
        (area.Size, area.Enabled) = (new Vector2(10f, 2f), false);
        Manager = manager.AddComponent<RocketManager>();
        (Manager.rocket, Manager.sound) = (rocket, Launch);
        manager.SetActive(true);

        Player = Level.Game.Spawn<PlayerController>("Player");
        Level.Manager.Player = Player;
        Level.Step();
    }

    public CombatLevel Level { get; }

    public RocketController Template { get; }

    public GameObject Explosion { get; }

    public RocketManager Manager { get; }

    public PlayerController Player { get; }

    public RocketController[] Rockets => Level.Runtime.FindObjectsOfType<RocketController>();

    /// <summary>
    /// Spawns a button with its price label and runs one frame, so that the price is settled and
    /// written before the test reads it. The label is set by reflection because T is only known to
    /// be a Component; a T without a public priceTxt field fails here.
    /// </summary>
    public T Button<T>(Action<T>? configure = null) where T : Component, new()
    {
        var label = Level.Runtime.CreateObject("Price").AddComponent<Label>();
        var button = Level.Game.Spawn<T>("Button", b =>
        {
            typeof(T).GetField("priceTxt")!.SetValue(b, label);
            configure?.Invoke(b);
        });
        Level.Step();
        return button;
    }
}

public sealed class SupportButtonTests
{
    /// <summary>
    /// The first row shows that having exactly the price is enough: 50 coins pay 50 and leave 0.
    /// One coin short, the 49 stay and the refusal sound plays once.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true, 0)]
    [InlineData(49, 50, false, 49)]
    [InlineData(500, 50, true, 450)]
    public void A_grenade_press_throws_and_pays_only_when_the_coins_cover_the_price(int coins, int price, bool thrown, int left)
    {
        var strike = new StrikeLevel();
        var template = GameFixture.Template<Grenade>("Grenade");
        strike.Player.grenade = template;
        SpawnSystemHelper.PreloadObject(template, 1);
        var button = strike.Button<GrenadeBtn>(b => b.price = price);
        GlobalValue.SavedCoins = coins;

        button.ThrowGrenade();

        // Relies on the preloaded copy staying out of the search until it is thrown; if it were
        // found, a refused press would count one grenade too.
        Assert.Equal(thrown, strike.Level.Runtime.FindObjectsOfType<Grenade>().Length == 1);
        strike.Level.Step();
        Assert.Equal(left, GlobalValue.SavedCoins);
        Assert.Equal(thrown ? 0 : 1, strike.Level.Plays(CombatLevel.NotEnoughCoins));
    }

    /// <summary>
    /// 70 and 120 are what StrikeLevel gives its GameMode; 50 and 100 are the buttons' own prices,
    /// which stand when there is no GameMode.
    /// </summary>
    [Theory]
    [InlineData(false, "$50", "$100")]
    [InlineData(true, "$70", "$120")]
    public void Prices_come_from_the_run_settings_and_without_them_from_the_buttons(bool withGameMode, string grenadeLabel, string rocketLabel)
    {
        var strike = new StrikeLevel(withGameMode: withGameMode);

        var grenade = strike.Button<GrenadeBtn>();
        var rocket = strike.Button<RocketBtn>();

        Assert.Equal(grenadeLabel, grenade.priceTxt!.text);
        Assert.Equal(rocketLabel, rocket.priceTxt!.text);
        Assert.Equal(grenadeLabel, "$" + grenade.price);
    }

    [Fact]
    public void Two_quick_rocket_presses_launch_two_rockets_and_cost_twice()
    {
        var strike = new StrikeLevel();
        var button = strike.Button<RocketBtn>();
        // Enough for two rockets at 100 each: 250, 150, 50, and the third press is refused. No
        // frame runs between the presses, so the coins must be gone by the time the next press
        // checks them.
        GlobalValue.SavedCoins = 250;

        button.FireRocket();
        button.FireRocket();
        button.FireRocket();
        strike.Level.Step();

        Assert.Equal(2, strike.Rockets.Length);
        Assert.Equal(50, GlobalValue.SavedCoins);
        Assert.Equal(2, strike.Level.Plays(StrikeLevel.Launch));
        Assert.Equal(1, strike.Level.Plays(CombatLevel.NotEnoughCoins));
    }

    [Fact]
    public void A_press_with_nothing_to_act_with_costs_nothing()
    {
        var strike = new StrikeLevel();
        var grenade = strike.Button<GrenadeBtn>();
        var rocket = strike.Button<RocketBtn>();
        GlobalValue.SavedCoins = 500;
        // Takes away what each button acts through, the manager for the rocket and the player for
        // the grenade, only after both buttons were set up normally. Each press then logs one
        // warning and leaves the 500 coins alone.
        strike.Level.Runtime.Destroy(strike.Manager.GameObject);
        strike.Level.Manager.Player = null;
        strike.Level.Step();

        grenade.ThrowGrenade();
        rocket.FireRocket();

        Assert.Equal(500, GlobalValue.SavedCoins);
        Assert.Equal(2, strike.Level.Game.LogLines.Warnings.Count(w => w.Contains("no coins taken")));
    }
}

public sealed class RocketStrikeTests
{
    [Fact]
    public void Rockets_land_at_points_spread_over_the_whole_strike_area_without_rotation()
    {
        // A flight of 100 s keeps all 400 rockets in the air, so none has landed and vanished
        // before the positions are read.
        var strike = new StrikeLevel(r => r.flightTime = 100f);

        for (var i = 0; i < 400; i++)
        {
            strike.Manager.FireRocket();
        }

        strike.Level.Step();
        var points = strike.Rockets.Select(r => r.Transform.Position).ToList();
        Assert.Equal(400, points.Count);
        Assert.All(points, p => Assert.True(p.X is >= -1f and <= 9f && p.Y is >= -3f and <= -1f && p.Z == 0f, $"{p}"));
        // Evenly spread points would all miss a strip 0.5 wide at one end of the 10 units with a
        // chance of 0.95 to the power 400, about one in a billion, so a failure points to a
        // narrowed area.
        Assert.True(points.Min(p => p.X) < -0.5f && points.Max(p => p.X) > 8.5f);
        Assert.True(points.Min(p => p.Y) < -2.8f && points.Max(p => p.Y) > -1.2f);
        Assert.All(strike.Rockets, r => Assert.Equal(Quaternion.Identity, r.Transform.Rotation));
    }

    [Fact]
    public void On_impact_every_active_enemy_takes_the_full_damage_however_far_and_the_rocket_is_gone()
    {
        var strike = new StrikeLevel();
        var near = strike.Level.Enemy(new Vector2(4f, -2f));
        var far = strike.Level.Enemy(new Vector2(104f, -2f));
        var asleep = strike.Level.Enemy(new Vector2(5f, -2f));
        strike.Level.Step();
        asleep.GameObject.SetActive(false);

        strike.Manager.FireRocket();
        strike.Level.Step();
        var rocket = Assert.Single(strike.Rockets);
        var landing = rocket.Transform.Position;
        // The flight lasts 0.5 s: at 0.4 s nobody may be hurt yet, and 0.2 s later the rocket must
        // have struck.
        strike.Level.Seconds(0.4);
        Assert.Empty(near.hits);

        strike.Level.Seconds(0.2);

        Assert.All([near, far], e =>
        {
            var hit = Assert.Single(e.hits);
            Assert.Equal((150f, (object?)rocket), (hit.Damage, hit.Instigator));
            Assert.Equal(850, e.currentHealth);
        });
        Assert.Empty(asleep.hits);
        Assert.True(rocket.IsDestroyed);
        var blast = Assert.Single(strike.Level.Runtime.FindObjectsOfType<FxMark>());
        Assert.Equal(landing, blast.Transform.Position);
        Assert.Equal(1, strike.Level.Plays(StrikeLevel.Impact));
    }

    [Fact]
    public void The_body_falls_from_its_start_onto_the_landing_point_nose_first()
    {
        var strike = new StrikeLevel(r => (r.flightTime, r.startOffset) = (1f, new Vector2(-3f, 4f)));
        // Copied straight from the template, without the manager, to watch a single fall. The body
        // is a child, so its local position is its distance from the landing point.
        var rocket = strike.Level.Runtime.Instantiate(strike.Template.GameObject).GetComponent<RocketController>()!;
        rocket.body = strike.Level.Runtime.CreateObject("Body", rocket.Transform).Transform;
        strike.Level.Step();

        strike.Level.Seconds(0.5);

        Assert.Equal(-1.5f, rocket.body.LocalPosition.X, 0.1f);
        Assert.Equal(2f, rocket.body.LocalPosition.Y, 0.1f);
        // Half way through the flight half the offset (-3, 4) is left, (-1.5, 2). The way down is
        // (3, -4), of length 5, so the body's x axis must point along (0.6, -0.8).
        var nose = Vector3.Transform(Vector3.UnitX, rocket.body.LocalRotation);
        Assert.Equal(0.6f, nose.X, 3);
        Assert.Equal(-0.8f, nose.Y, 3);
    }
}
