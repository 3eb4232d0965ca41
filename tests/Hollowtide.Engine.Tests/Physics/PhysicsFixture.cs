/*
 * Sets up a runtime with a captured log and gives the physics tests short ways to place objects,
 * colliders and bodies and to advance time. Box and Circle go through Object, which places the
 * object before its collider is added, and Body then attaches a rigidbody to an existing
 * collider's object. Time moves only when Step or RunSeconds runs frames. TriggerJournal records
 * callbacks as text, so tests can compare their exact order.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

/// <summary>A game with a physics world and helpers that place colliders and bodies.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        // The sink is attached before the runtime is built, so errors logged during its
        // construction are captured too.
        Log.AddSink(Capture);
        Runtime = new Runtime(7, Log);
    }

    public Log Log { get; } = new();

    public CaptureLogSink Capture { get; } = new();

    public Runtime Runtime { get; }

    public PhysicsWorld World => Runtime.Physics();

    /// <summary>
    /// The angle is in degrees. Without a parent the position and angle are world values; with one
    /// they are local to it, so Vector2.Zero puts a child right on its parent.
    /// </summary>
    public GameObject Object(string name, Vector2 position, float angle = 0f, int layer = 0, Transform? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        obj.Layer = layer;
        if (parent is null)
        {
            obj.Transform.Position = new Vector3(position, 0f);
            obj.Transform.Rotation = Angles.AboutZ(angle);
        }
        else
        {
            obj.Transform.LocalPosition = new Vector3(position, 0f);
            obj.Transform.LocalRotation = Angles.AboutZ(angle);
        }
        return obj;
    }

    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, float angle = 0f, int layer = 0, bool trigger = false)
    {
        var box = Object(name, position, angle, layer).AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public CircleCollider2D Circle(string name, Vector2 position, float radius, int layer = 0, bool trigger = false)
    {
        var circle = Object(name, position, 0f, layer).AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = trigger;
        return circle;
    }

    public Rigidbody2D Body(Collider2D collider, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var body = collider.GameObject.AddComponent<Rigidbody2D>();
        body.bodyType = type;
        return body;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            Runtime.Frame(GameTime.FixedStep);
        }
    }

    /// <summary>
    /// Rounds rather than truncates, so a quotient that float division leaves just under a whole
    /// number does not lose a step.
    /// </summary>
    public void RunSeconds(float seconds) => Step((int)MathF.Round(seconds / GameTime.FixedStep));
}

/// <summary>Writes every trigger callback into a shared journal as "object enter other".</summary>
public sealed class TriggerJournal : Component, ITriggerHandler
{
    /// <summary>
    /// Tests replace this list with one shared by several journals, which makes the order of
    /// callbacks across objects visible.
    /// </summary>
    public List<string> journal = [];
    public Action<Collider2D>? onEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        // The line is written before onEnter runs, so it stays in the journal even when the hook
        // throws or disables something.
        journal.Add($"{Name} enter {other.Name}");
        onEnter?.Invoke(other);
    }

    public void OnTriggerStay2D(Collider2D other) => journal.Add($"{Name} stay {other.Name}");

    public void OnTriggerExit2D(Collider2D other) => journal.Add($"{Name} exit {other.Name}");
}
