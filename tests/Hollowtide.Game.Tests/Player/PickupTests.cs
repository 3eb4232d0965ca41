using System.Numerics;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.Tests.Player;

public sealed class PickupTests
{
    [Fact]
    public void A_pickup_is_collected_when_the_contact_begins_not_while_it_lasts_and_also_while_paused()
    {
        var rig = PlayerRig.Create(PlayerRig.GunRecord("gun"));
        var body = rig.Player.GameObject.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        rig.Player.GameObject.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 1.6f);
        var pickupObject = rig.Game.Runtime.CreateObject("Pickup");
        pickupObject.Layer = Targets.PickupLayer;
        pickupObject.Transform.Position = new Vector3(2f, 0f, 0f);
        pickupObject.AddComponent<CircleCollider2D>().isTrigger = true;
        var pickup = pickupObject.AddComponent<CollectProbe>();

        // A trigger that is no pickup is walked through without a fuss.
        Targets.Box(rig, new Vector2(1f, 0f), Vector2.One, layer: Targets.PickupLayer, receiver: false, trigger: true);

        rig.Input.SetAxis("Horizontal", 1f);
        rig.Seconds(0.2);
        rig.Input.SetAxis("Horizontal", 0f);
        rig.Seconds(0.5);
        Assert.Equal(1, pickup.collected);

        rig.Manager.Gamepause();
        pickupObject.Transform.Position = new Vector3(20f, 0f, 0f);
        rig.Seconds(0.1);
        pickupObject.Transform.Position = rig.Player.Transform.Position;
        rig.Seconds(0.1);

        Assert.Equal(2, pickup.collected);
        Assert.Empty(rig.Game.LogLines.Errors);
    }
}
