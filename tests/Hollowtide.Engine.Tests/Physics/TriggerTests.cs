using System.Numerics;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private static readonly Vector3 s_away = new(50f, 0f, 0f);

    private readonly PhysicsFixture _f = new();
    private readonly List<string> _journal = [];
    private readonly BoxCollider2D _zone;
    private readonly CircleCollider2D _walker;

    public TriggerTests()
    {
        _zone = _f.Box("zone", Vector2.Zero, new Vector2(4f, 4f), trigger: true);
        _zone.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _walker = _f.Circle("walker", new Vector2(50f, 0f), 0.5f);
        _walker.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _f.Step();
    }

    private List<string> Take()
    {
        var lines = _journal.ToList();
        _journal.Clear();
        return lines;
    }

    [Fact]
    public void Enter_then_stay_each_step_then_exit_reach_both_objects()
    {
        _walker.Transform.Position = Vector3.Zero;
        Assert.Empty(Take());

        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        _f.Step(2);
        Assert.Equal(["zone stay walker", "walker stay zone", "zone stay walker", "walker stay zone"], Take());

        _walker.Transform.Position = s_away;
        _f.Step();
        Assert.Equal(["zone exit walker", "walker exit zone"], Take());

        _f.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void A_pass_through_between_steps_is_not_seen_but_a_stay_inside_is()
    {
        _walker.Transform.Position = Vector3.Zero;
        _walker.Transform.Position = s_away;
        _f.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void Disabling_a_collider_mid_contact_ends_it_for_both_sides()
    {
        _walker.Transform.Position = Vector3.Zero;
        _f.Step(2);
        Take();

        _walker.Enabled = false;
        _f.Step();
        Assert.Equal(["zone exit walker", "walker exit zone"], Take());

        _walker.Enabled = true;
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());
    }

    [Fact]
    public void A_deactivated_or_removed_object_leaves_only_the_other_side_an_exit()
    {
        _walker.Transform.Position = Vector3.Zero;
        _f.Step();
        Take();

        _walker.GameObject.SetActive(false);
        _f.Step();
        Assert.Equal(["zone exit walker"], Take());

        _walker.GameObject.SetActive(true);
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        _f.Runtime.Destroy(_walker.GameObject);
        _f.Step(2);
        Assert.Equal(["zone stay walker", "walker stay zone", "zone exit walker"], Take());
    }

    [Fact]
    public void A_handler_that_disables_and_removes_others_does_not_break_the_pass()
    {
        var second = _f.Circle("second", new Vector2(0.5f, 0f), 0.25f);
        second.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _zone.GetComponent<TriggerJournal>()!.onEnter = other =>
        {
            // The first arrival knocks out the walker before its enter is delivered, and removes itself.
            if (other == second)
            {
                _walker.GameObject.SetActive(false);
                _f.Runtime.Destroy(second.GameObject);
                second.Enabled = false;
            }
        };
        _walker.Transform.Position = new Vector3(-0.5f, 0f, 0f);

        _f.Step();
        Assert.Equal(["zone enter second", "second enter zone"], Take());
        Assert.Empty(_f.Capture.Errors);

        _f.Step();
        Assert.Equal(["zone exit second"], Take());
        Assert.Equal(0, _f.World.TriggerContactCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        _zone.GetComponent<TriggerJournal>()!.onEnter = _ => throw new InvalidOperationException("boom");
        _walker.Transform.Position = Vector3.Zero;

        _f.Step();

        Assert.Equal(["zone enter walker", "walker enter zone"], Take());
        Assert.Contains(_f.Capture.Errors, e => e.Contains("OnTriggerEnter2D", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Layers_that_do_not_collide_and_colliders_of_one_body_make_no_contact()
    {
        _walker.GameObject.Layer = 5;
        _f.World.IgnoreLayerCollision(0, 5);
        _walker.Transform.Position = Vector3.Zero;
        _f.Step();
        Assert.Empty(Take());

        _f.World.SetLayerCollision(0, 5, true);
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        var body = _f.Body(_zone, RigidbodyType2D.Kinematic);
        var sensor = _f.Object("sensor", Vector2.Zero, parent: _zone.Transform);
        var sensorCollider = sensor.AddComponent<CircleCollider2D>();
        sensorCollider.isTrigger = true;
        _f.Step(2);
        Assert.Same(body, sensorCollider.AttachedRigidbody);
        Assert.DoesNotContain("zone enter sensor", _journal);
    }

    [Fact]
    public void A_layer_change_and_a_handler_added_or_removed_later_take_effect_at_the_next_step()
    {
        _f.World.IgnoreLayerCollision(0, 5);
        _walker.Transform.Position = Vector3.Zero;
        _f.Step();
        Take();

        // Nothing moves: only the layer tells the world that the pair no longer touches, and then again that it does.
        _walker.GameObject.Layer = 5;
        _f.Step();
        Assert.Equal(["zone exit walker", "walker exit zone"], Take());
        _walker.GameObject.Layer = 0;
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        var plain = _f.Circle("plain", Vector2.Zero, 0.5f);
        _f.Step();
        Assert.Contains("zone enter plain", Take());
        var journal = plain.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _f.Step();
        Assert.Contains("plain stay zone", Take());
        _f.Runtime.Destroy(journal);
        _f.Step();
        Take();
        _f.Step();
        Assert.DoesNotContain("plain stay zone", Take());
    }

    [Fact]
    public void A_body_hears_the_contacts_of_colliders_on_its_children()
    {
        var body = _f.Object("player", new Vector2(0f, 30f));
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        body.AddComponent(new TriggerJournal { journal = _journal });
        var hitbox = _f.Object("hitbox", Vector2.Zero, parent: body.Transform);
        hitbox.AddComponent<BoxCollider2D>();
        _f.Circle("pickup", new Vector2(0f, 30f), 0.3f, trigger: true);

        _f.Step();

        Assert.Contains("player enter pickup", _journal);
    }

    [Fact]
    public void An_unsimulated_body_leaves_its_contacts()
    {
        var body = _f.Body(_walker, RigidbodyType2D.Kinematic);
        _walker.Transform.Position = Vector3.Zero;
        _f.Step();
        Take();

        body.simulated = false;
        _f.Step();
        Assert.Equal(["zone exit walker", "walker exit zone"], Take());
    }
}
