/*
 * Checks what coins, hearts, bullet packs and gun items give the player, and that each pays only
 * once. Some tests call Collect directly, often twice in a row, to look at the reward alone;
 * others give the player and the pickups colliders and let trigger contacts do the collecting.
 * Coins come from an object pool and are switched off when taken, while the other pickups are
 * destroyed. Saved coins are global and outlast a single test, so tests read the count first and
 * compare the difference.
 */
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Menus;

namespace Hollowtide.Game.Tests.Player;

public sealed class CoinItemTests
{
    private static readonly AudioClip s_coinSound = new("coin", new float[100], sampleRate: 1000);

    /// <summary>
    /// Sets up a level with three pooled floating texts and two pooled coins. The returned Coin is
    /// the template that the pool is keyed by, not a coin to collect; tests pass it to
    /// GetNextObject to get a live copy.
    /// </summary>
    private static (FloatingTextFixture Level, RecordingAudioBackend Audio, GameObject Coin) Level()
    {
        var coin = GameFixture.Template<CoinItem>("Coin", c => c.sound = s_coinSound);
        var level = new FloatingTextFixture(poolSize: 3, alsoPooled: (coin, 2));
        var audio = AudioSystem.Install(level.Game.Runtime).Recording!;
        level.Game.Spawn<SoundManager>("SoundManager");
        level.Game.Step();
        return (level, audio, coin);
    }

    [Fact]
    public void A_coin_worth_seven_adds_seven_at_once_shows_plus_seven_in_yellow_over_itself_and_goes_back_to_the_pool()
    {
        var (level, audio, template) = Level();
        var before = GlobalValue.SavedCoins;
        var coin = SpawnSystemHelper.GetNextObject(template, new Vector2(2f, -1f), true)!.GetComponent<CoinItem>()!;
        coin.Init(7);

        coin.Collect();

        Assert.Equal(before + 7, GlobalValue.SavedCoins);
        // Inactive rather than destroyed, so the pool can hand the same object out again.
        Assert.False(coin.GameObject.ActiveSelf);
        var text = Assert.Single(level.Copies, c => c.GameObject.ActiveSelf);
        Assert.Equal("+7", text.floatingText!.text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), text.floatingText.color);
        Assert.Equal(new Vector2(2f, -1f), text.currentPos);

        level.Game.Step();
        Assert.Single(audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == "coin");
    }

    [Fact]
    public void A_coin_pays_once_per_turn_from_the_pool_however_many_contacts_it_gets()
    {
        var (level, _, template) = Level();
        var before = GlobalValue.SavedCoins;
        var coin = SpawnSystemHelper.GetNextObject(template, Vector2.Zero, true)!.GetComponent<CoinItem>()!;

        coin.Collect();
        coin.Collect();
        // Init was not called, so the coin pays its default of 5, and the second Collect adds
        // nothing.
        Assert.Equal(before + 5, GlobalValue.SavedCoins);

        // Its next turn from the pool pays again, with the amount of that drop.
        SpawnSystemHelper.GetNextObject(template, Vector2.Zero, true);
        Assert.Same(coin.GameObject, SpawnSystemHelper.GetNextObject(template, Vector2.Zero, true));
        coin.Init(9);
        coin.Collect();
        // The first turn paid 5 and the second 9, which makes 14.
        Assert.Equal(before + 14, GlobalValue.SavedCoins);
        // Two payments, two texts: the ignored second Collect did not show one either.
        Assert.Equal(2, level.Copies.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_a_floating_text_service_the_coin_still_pays()
    {
        // A bare fixture has no floating text, so this covers the path where the text cannot be
        // shown.
        var game = new GameFixture();
        var coin = game.Spawn<CoinItem>("Coin", c => c.rewarded = 3);
        var before = GlobalValue.SavedCoins;

        coin.Collect();

        Assert.Equal(before + 3, GlobalValue.SavedCoins);
        Assert.Empty(game.LogLines.Errors);
    }
}

public sealed class PlayerPickupTests
{
    /// <summary>
    /// Spawns a pickup without a collider, so nothing collects it until the test calls Collect.
    /// </summary>
    private static T Lying<T>(PlayerRig rig, Action<T>? configure = null) where T : Component, new() => rig.Game.Spawn("Pickup", configure);

    /// <summary>
    /// The first case would reach 120 and is capped at 100. The second gives 70, where a second
    /// payment would show as 100. The third heals nothing, yet the heart is still used up.
    /// </summary>
    [Theory]
    [InlineData(90f, 30, 100f)]
    [InlineData(40f, 30, 70f)]
    [InlineData(100f, 30, 100f)]
    public void A_heart_heals_up_to_full_health_and_leaves_the_level(float before, int amount, float after)
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"));
        rig.Player.currentHealth = before;
        var heart = Lying<HearthItem>(rig, h => h.amount = amount);

        heart.Collect();
        heart.Collect();
        rig.Step();

        Assert.Equal(after, rig.Player.currentHealth);
        Assert.True(heart.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_bullet_pack_adds_its_amount_to_every_carried_gun_once_capped_at_each_magazine()
    {
        // The pack's default amount is 30. Gun A goes from 10 to 40, below its cap of 60, so a
        // second payment would be visible; gun B goes from 2 to 32 and is capped at 12.
        var a = PlayerRig.GunRecord("A", g => g.maxBullet = 60);
        var b = PlayerRig.GunRecord("B", g => g.maxBullet = 12);
        var rig = PlayerRig.Create(a, b);
        (a.bullet, b.bullet) = (10, 2);
        var pack = Lying<BulletPack>(rig);

        pack.Collect();
        pack.Collect();
        rig.Step();

        Assert.Equal((40, 12), (a.bullet, b.bullet));
        Assert.True(pack.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_gun_item_hands_over_its_gun_full_and_in_hand_and_leaves_the_level()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A"), PlayerRig.GunRecord("Shotgun", g => g.gunType = GUNTYPE.typeB));
        // The rig starts out carrying all the guns it is given, so the shotgun is taken away first
        // to make the item hand over something new.
        rig.Guns.listGunPicked.RemoveAll(g => g.gunID == "Shotgun");
        // This is a separate record with the same gunID, which is why the checks below compare ids
        // and not references.
        var item = Lying<CollectGunItem>(rig, i => i.gunTypeID = PlayerRig.GunRecord("Shotgun"));

        item.Collect();
        item.Collect();
        rig.Step();

        Assert.Equal("Shotgun", rig.Player.gunTypeID!.gunID);
        Assert.Single(rig.Guns.listGunPicked, g => g.gunID == "Shotgun");
        Assert.Equal(rig.Player.gunTypeID.maxBullet, rig.Player.gunTypeID.bullet);
        Assert.True(item.GameObject.IsDestroyed);
    }

    [Fact]
    public void Without_a_player_or_gun_manager_pickups_stay_where_they_lie()
    {
        // There is no player and no gun manager here. Each Collect must leave its pickup in place
        // and log one warning, three in all.
        var game = new GameFixture();
        var heart = game.Spawn<HearthItem>("Heart");
        var pack = game.Spawn<BulletPack>("Pack");
        var gun = game.Spawn<CollectGunItem>("Gun", g => g.gunTypeID = PlayerRig.GunRecord("A"));

        heart.Collect();
        pack.Collect();
        gun.Collect();
        game.Step();

        Assert.False(heart.GameObject.IsDestroyed || pack.GameObject.IsDestroyed || gun.GameObject.IsDestroyed);
        Assert.Equal(3, game.LogLines.Warnings.Count(w => w.Contains("stays where it lies", StringComparison.Ordinal)));
    }
}

public sealed class TriggerCollectionTests
{
    [Fact]
    public void A_player_with_two_colliders_walking_into_pickups_takes_each_once()
    {
        // The large magazine, the empty gun and the low health keep every reward clear of its cap.
        // Collecting twice would give 60 bullets and 70 health instead of 30 and 40.
        var rig = PlayerRig.Create(PlayerRig.GunRecord("A", g => g.maxBullet = 200));
        rig.Gun.bullet = 0;
        rig.Player.currentHealth = 10f;
        var coinsBefore = GlobalValue.SavedCoins;

        // A body box and a feet circle of the same width: both touch each pickup in the same step.
        var player = rig.Player.GameObject;
        player.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        player.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 1.8f);
        player.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var start = player.Transform.Position;

        // The pickups lie 0.6 units apart along the walking line, and each has its own kind of
        // reward, so a double payment can be traced to its source.
        var coin = Pickup<CoinItem>(rig, start.X + 1f, start.Y, c => c.rewarded = 7);
        var pack = Pickup<BulletPack>(rig, start.X + 1.6f, start.Y, b => b.amount = 30);
        var heart = Pickup<HearthItem>(rig, start.X + 2.2f, start.Y, h => h.amount = 30);

        rig.Input.SetAxis("Horizontal", 1f);
        rig.Seconds(1.5);
        rig.Input.SetAxis("Horizontal", 0f);
        rig.Seconds(0.2);

        Assert.True(player.Transform.Position.X > start.X + 2.6f, "the player should have walked past every pickup");
        Assert.Equal(coinsBefore + 7, GlobalValue.SavedCoins);
        Assert.Equal(30, rig.Gun.bullet);
        Assert.Equal(40f, rig.Player.currentHealth);
        Assert.False(coin.GameObject.ActiveSelf);
        Assert.True(pack.GameObject.IsDestroyed);
        Assert.True(heart.GameObject.IsDestroyed);
    }

    /// <summary>
    /// Spawns a pickup that trigger contacts can collect: it sits on the pickup layer and carries a
    /// trigger circle with a radius of 0.25.
    /// </summary>
    private static T Pickup<T>(PlayerRig rig, float x, float y, Action<T> configure) where T : Component, new()
    {
        var pickup = rig.Game.Spawn(typeof(T).Name, configure);
        pickup.GameObject.Layer = Targets.PickupLayer;
        pickup.Transform.Position = new Vector3(x, y, 0f);
        var trigger = pickup.GameObject.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.25f;
        trigger.IsTrigger = true;
        return pickup;
    }
}

public sealed class PickupTests
{
    [Fact]
    public void A_pickup_is_collected_when_the_contact_begins_not_while_it_lasts_and_also_while_paused()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        var body = rig.Player.GameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        rig.Player.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.6f);
        var pickupObject = rig.Game.Runtime.CreateObject("Pickup");
        pickupObject.Layer = Targets.PickupLayer;
        pickupObject.Transform.Position = new Vector3(2f, 0f, 0f);
        pickupObject.AddComponent<CircleCollider2D>().IsTrigger = true;
        var pickup = pickupObject.AddComponent<CollectProbe>();

        // A trigger that is no pickup is walked through without a fuss.
        Targets.Box(rig, new Vector2(1f, 0f), Vector2.One, layer: Targets.PickupLayer, receiver: false, trigger: true);

        rig.Input.SetAxis("Horizontal", 1f);
        // At 10 units a second this walk covers about 2 units and ends around the pickup. The
        // player then stands there for half a second, and the count must stay at 1 although the
        // contact lasts.
        rig.Seconds(0.2);
        rig.Input.SetAxis("Horizontal", 0f);
        rig.Seconds(0.5);
        Assert.Equal(1, pickup.collected);

        rig.Manager.Gamepause();
        // Moving the pickup away and letting time run ends the old contact. Only then does
        // bringing it back begin a new one, which must count even though the game is paused.
        pickupObject.Transform.Position = new Vector3(20f, 0f, 0f);
        rig.Seconds(0.1);
        pickupObject.Transform.Position = rig.Player.Transform.Position;
        rig.Seconds(0.1);

        Assert.Equal(2, pickup.collected);
        Assert.Empty(rig.Game.LogLines.Errors);
    }
}
