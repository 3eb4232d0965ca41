using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// The howler's rally: while it lives, the dead within <see cref="radius"/> of it move <see cref="speedUp"/>
/// times as fast. The boost is renewed every <see cref="RallyEverySeconds"/> and runs out soon after, so an
/// enemy that walks away from the leader, or outlives it, slows again.
/// </summary>
public sealed class HordeLeader : Behaviour
{
    /// <summary>Seconds between looks for the dead around the leader.</summary>
    public const float RallyEverySeconds = 0.25f;

    public float radius = 3f;

    /// <summary>Speed multiplier it gives those near it (not itself).</summary>
    public float speedUp = 1.6f;

    public LayerMask enemyLayer;

    private readonly List<Collider2D> _near = [];
    private Enemy? _self;
    private double _nextRally;

    protected override void Awake() => _self = GetComponent<Enemy>();

    protected override void Update()
    {
        if (_self is null || _self.enemyState == ENEMYSTATE.DEATH || Time.Time < _nextRally)
        {
            return;
        }

        _nextRally = Time.Time + RallyEverySeconds;
        var at = Transform.Position;
        this.Physics().OverlapCircleAll(new Vector2(at.X, at.Y), radius, enemyLayer, _near);
        foreach (var collider in _near)
        {
            if (collider.GetComponent<Enemy>() is { } enemy && enemy != _self)
            {
                enemy.Rally(speedUp, Time.Time + RallyEverySeconds * 2.0);
            }
        }
    }
}
