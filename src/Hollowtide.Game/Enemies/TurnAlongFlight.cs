using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.Enemies;

/// <summary>Keeps a thrown object's right direction along its body's velocity, so a blob or a dart flies nose first.</summary>
public sealed class TurnAlongFlight : Component
{
    /// <summary>Slower than this, in world units per second, the object keeps its turn.</summary>
    public float minimumSpeed = 0.2f;

    private Rigidbody2D? _body;

    protected override void Awake() => _body = GetComponent<Rigidbody2D>();

    protected override void LateUpdate()
    {
        if (_body is not { } body)
        {
            return;
        }

        var v = body.Velocity;
        if (v.LengthSquared() > minimumSpeed * minimumSpeed)
        {
            Transform.Rotation = Angles.AboutZ(MathF.Atan2(v.Y, v.X) * Angles.Rad2Deg);
        }
    }
}
