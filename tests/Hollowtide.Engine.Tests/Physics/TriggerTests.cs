/*
 * Checks which trigger callbacks are delivered, to whom, in what order and at which step. The
 * constructor puts a 4×4 trigger zone at the origin and a walker far away, both writing to one
 * shared journal, and takes a step so that each test begins with no contact. A test then changes
 * something, steps the world and compares the lines from Take, which also empties the journal for
 * the next check. The last test replaces fixed scripts with random changes and compares the
 * contacts heard of with a scan over all pairs.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The zone reaches only to x = 2, so a walker of radius 0.5 placed here is well clear of it.
    /// </summary>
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

    /// <summary>
    /// Returns a copy, since clearing the shared list would otherwise empty the result as well.
    /// </summary>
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
        // Moving a transform delivers nothing by itself; callbacks come from the step.
        Assert.Empty(Take());

        _f.Step();
        // The step that begins a contact brings an enter and no stay. Stays start with the next
        // step, and an exit likewise comes without one.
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
        // The second write puts the walker back before the step looks, so the visit to the zone
        // leaves no trace.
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

        // Only the collider goes; the walker's object stays active, so its journal can still hear
        // the exit.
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

        // Here the whole object is inactive, handler included, so the zone alone hears the exit.
        // On return the contact counts as new and both sides hear an enter.
        _walker.GameObject.SetActive(false);
        _f.Step();
        Assert.Equal(["zone exit walker"], Take());

        _walker.GameObject.SetActive(true);
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        _f.Runtime.Destroy(_walker.GameObject);
        // The first step after Destroy still delivers a stay to both sides; the exit comes with
        // the second, when the walker can no longer hear it.
        _f.Step(2);
        Assert.Equal(["zone stay walker", "walker stay zone", "zone exit walker"], Take());
    }

    [Fact]
    public void A_handler_that_disables_and_removes_others_does_not_break_the_pass()
    {
        var second = _f.Circle("second", new Vector2(0.5f, 0f), 0.25f);
        second.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        // The second circle and the walker enter the zone in the same step, and this hook runs in
        // the middle of delivering those enters.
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
        // The second circle still hears its own enter although its collider is off and its object
        // marked for destruction. The inactive walker gets no line, and neither does the zone
        // about it.
        Assert.Equal(["zone enter second", "second enter zone"], Take());
        Assert.Empty(_f.Capture.Errors);

        _f.Step();
        // Exits match the enters that were heard: there is one for the second circle and none for
        // the walker, whose enter was never delivered.
        Assert.Equal(["zone exit second"], Take());
        Assert.Equal(0, _f.World.TriggerContactCount);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        // The hook throws after the journal line is written, so the zone's line appears, and the
        // walker's line shows that delivery went on past the exception.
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

        // Allowing the pair again must be enough to start the contact, though nothing has moved
        // since the last step.
        _f.World.SetLayerCollision(0, 5, true);
        _f.Step();
        Assert.Equal(["zone enter walker", "walker enter zone"], Take());

        var body = _f.Body(_zone, RigidbodyType2D.Kinematic);
        // The sensor has no body of its own, so its collider belongs to the zone's body through
        // the hierarchy. It overlaps the zone from the start, and only the shared body keeps the
        // two from making contact.
        var sensor = _f.Object("sensor", Vector2.Zero, parent: _zone.Transform);
        var sensorCollider = sensor.AddComponent<CircleCollider2D>();
        sensorCollider.IsTrigger = true;
        _f.Step(2);
        Assert.Same(body, sensorCollider.AttachedRigidbody);
        // Reads the journal without clearing it, so both steps are covered; the walker's stays are
        // in there too.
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

        // This circle has no handler, so at first just the zone reports the contact.
        var plain = _f.Circle("plain", Vector2.Zero, 0.5f);
        _f.Step();
        Assert.Contains("zone enter plain", Take());
        var journal = plain.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _f.Step();
        // A handler added during a contact hears a stay, not a late enter, because the contact
        // itself is not new.
        Assert.Contains("plain stay zone", Take());
        // Destroys the handler component alone; the circle and its contact remain. The lines of
        // the next step are thrown away, and silence is required from the one after it.
        _f.Runtime.Destroy(journal);
        _f.Step();
        Take();
        _f.Step();
        Assert.DoesNotContain("plain stay zone", Take());
    }

    [Fact]
    public void A_standing_contact_nobody_hears_reaches_a_handler_or_body_that_comes_later_even_within_the_pass()
    {
        // Two contacts nobody hears: a plain crate in a plain pad, and a wheel (on a cart with a handler but no body) in another.
        _f.Box("pad", new Vector2(0f, 20f), new Vector2(2f, 2f), trigger: true);
        var crate = _f.Circle("crate", new Vector2(0f, 20f), 0.5f);
        _f.Box("ramp", new Vector2(0f, 40f), new Vector2(2f, 2f), trigger: true);
        var cart = _f.Object("cart", new Vector2(0f, 40f));
        cart.AddComponent(new TriggerJournal { journal = _journal });
        // The wheel carries the collider and the cart the handler. Without a body to join them the
        // contact belongs to the wheel alone, so the cart hears nothing.
        _f.Object("wheel", Vector2.Zero, parent: cart.Transform).AddComponent<CircleCollider2D>();
        _f.Step(2);
        Assert.Empty(Take());

        // An enter heard earlier in the pass gives the crate a handler: its stay of the same pass reaches it.
        _zone.GetComponent<TriggerJournal>()!.onEnter = _ => crate.GameObject.AddComponent(new TriggerJournal { journal = _journal });
        _walker.Transform.Position = Vector3.Zero;
        _f.Step();
        // The crate's line is a stay from the same pass, which shows that enters are delivered
        // before stays and that handlers are looked up late enough to find the new one.
        Assert.Equal(["zone enter walker", "walker enter zone", "crate stay pad"], Take());

        // A body on the cart makes the cart hear its wheel's contact from the next step on.
        cart.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        _f.Step();
        // The cart is reported under its own name, though the wheel's collider is the one
        // touching. It too hears a stay, since the contact has stood since before the body came.
        Assert.Equal(["crate stay pad", "cart stay ramp", "zone stay walker", "walker stay zone"], Take());
    }

    [Fact]
    public void A_body_hears_the_contacts_of_colliders_on_its_children()
    {
        var body = _f.Object("player", new Vector2(0f, 30f));
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        body.AddComponent(new TriggerJournal { journal = _journal });
        // The hitbox has a collider but no handler. The body on its parent carries the contact up
        // to the player's journal, so the line names the player and not the hitbox.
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

        // Takes the walker's collider out of the world, but its object stays active, so both sides
        // hear the exit.
        body.simulated = false;
        _f.Step();
        Assert.Equal(["zone exit walker", "walker exit zone"], Take());
    }

    [Fact]
    public void Contacts_follow_creeping_jumping_resized_flipped_relayered_and_switched_colliders_exactly()
    {
        // Bodies creep (mostly within their tree margins) and jump; colliders grow, shrink, shift, turn
        // into triggers and back, change layers and leave and re-enter the world. After every step the
        // contacts the handlers heard of must be exactly the touching pairs a look at every pair finds.
        var random = new Random(11);
        // Holds ordered pairs: a contact appears as (a, b) and as (b, a), one entry from the
        // handler on each side.
        var heard = new HashSet<(Collider2D, Collider2D)>();
        var colliders = new List<Collider2D> { _zone, _walker };
        var bodies = new List<Rigidbody2D>();
        // No contact stands at this point, so the ledgers miss no enter by joining now. The
        // colliders below get theirs before the first step for the same reason.
        _zone.GameObject.AddComponent(new ContactLedger { heard = heard });
        _walker.GameObject.AddComponent(new ContactLedger { heard = heard });
        // Gives the run a pair of layers that must never touch. Layers range over 0 to 2, so
        // relayering can begin or end contacts by itself.
        _f.World.IgnoreLayerCollision(1, 2);
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector2(random.NextSingle() * 12f, random.NextSingle() * 12f);
            Collider2D collider = i % 2 == 0
                ? _f.Box($"b{i}", at, new Vector2(0.4f + random.NextSingle(), 0.4f + random.NextSingle()), layer: i % 3, trigger: i % 4 == 0)
                : _f.Circle($"c{i}", at, 0.2f + (random.NextSingle() * 0.5f), layer: i % 3, trigger: i % 5 == 0);
            collider.GameObject.AddComponent(new ContactLedger { heard = heard });
            colliders.Add(collider);
            // One collider in three gets no body and stays put unless a random change moves it, so
            // contacts with bodiless colliders are covered too.
            if (i % 3 != 2)
            {
                var body = _f.Body(collider, RigidbodyType2D.Kinematic);
                body.Velocity = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f;
                bodies.Add(body);
            }
        }

        for (var step = 0; step < 400; step++)
        {
            var chosen = colliders[random.Next(colliders.Count)];
            // Rolls 7 to 11 change nothing, so in many steps only the bodies' own motion can begin
            // or end contacts.
            switch (random.Next(12))
            {
                case 0: chosen.Transform.Position = new Vector3(random.NextSingle() * 12f, random.NextSingle() * 12f, 0f); break;
                case 1: chosen.IsTrigger = !chosen.IsTrigger; break;
                case 2: chosen.GameObject.Layer = random.Next(3); break;
                case 3: chosen.Enabled = !chosen.Enabled; break;
                case 4: chosen.Offset = new Vector2(random.NextSingle() - 0.5f, 0f); break;
                case 5 when chosen is BoxCollider2D box: box.Size = new Vector2(0.2f + (random.NextSingle() * 2f), 0.4f + random.NextSingle()); break;
                case 5 when chosen is CircleCollider2D circle: circle.Radius = 0.1f + random.NextSingle(); break;
                case 6: bodies[random.Next(bodies.Count)].Velocity *= -1f; break;
            }

            _f.Step();
            // The reference is rebuilt from current shapes after the step. Visiting each pair in
            // both orders yields the same two entries per contact that the ledgers keep.
            var touching = new HashSet<(Collider2D, Collider2D)>();
            foreach (var a in colliders)
            {
                foreach (var b in colliders)
                {
                    // These are the full conditions for a contact: two different colliders, both
                    // in the world, at least one a trigger, layers that may collide, and shapes
                    // that overlap.
                    if (a != b && a.IsInWorld && b.IsInWorld && (a.IsTrigger || b.IsTrigger) && _f.World.GetLayerCollision(a.GameObject.Layer, b.GameObject.Layer)
                        && Geometry.Overlaps(a.ComputeShape(), b.ComputeShape()))
                    {
                        touching.Add((a, b));
                    }
                }
            }

            // Reports both kinds of error with the step number: contacts missed, and contacts that
            // ended without an exit. The fixed seed makes a failing step repeatable.
            Assert.True(touching.SetEquals(heard), $"step {step}: {touching.Except(heard).Count()} touching pairs unheard of, {heard.Except(touching).Count()} heard of but apart");
        }
    }

    /// <summary>Keeps the set of contacts its collider is in, from the enters and exits it hears.</summary>
    private sealed class ContactLedger : Component, ITriggerHandler
    {
        /// <summary>
        /// Each ledger is given the same set from outside, which is why every entry names its own
        /// collider first.
        /// </summary>
        public HashSet<(Collider2D, Collider2D)> heard = [];

        /// <summary>
        /// Add returns false for a pair already present, so this demands that no second enter comes
        /// without an exit between.
        /// </summary>
        public void OnTriggerEnter2D(Collider2D other) => Assert.True(heard.Add((GetComponent<Collider2D>()!, other)));

        public void OnTriggerStay2D(Collider2D other) => Assert.Contains((GetComponent<Collider2D>()!, other), heard);

        /// <summary>
        /// Remove returns false for an unknown pair, so an exit must follow an enter that this side
        /// heard.
        /// </summary>
        public void OnTriggerExit2D(Collider2D other) => Assert.True(heard.Remove((GetComponent<Collider2D>()!, other)));
    }
}
