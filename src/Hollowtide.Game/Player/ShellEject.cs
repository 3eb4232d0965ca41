using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// A spent shell thrown from the gun: it flies up and back from the way the player faces, spins, and
/// comes to rest a little below where it left the gun. The level has no floor to land on, so it falls a
/// fixed height; its lifetime belongs to the effect's timed removal.
/// </summary>
public sealed class ShellEject : Behaviour
{
    /// <summary>Sideways speed range, away from the facing, in world units per second.</summary>
    public Vector2 sideSpeed = new(1.2f, 2.2f);

    /// <summary>Upward speed range at the throw.</summary>
    public Vector2 upSpeed = new(2.5f, 3.5f);

    public float gravity = 18f;

    /// <summary>How far below its start the shell comes to rest.</summary>
    public float dropHeight = 1.1f;

    /// <summary>Spin in degrees per second while flying.</summary>
    public float spin = 900f;

    private Vector2 _velocity;
    private float _restY;
    private float _angle;
    private bool _resting;

    protected override void OnEnable()
    {
        var away = GameManager.Instance?.Player is { isFacingRight: false } ? 1f : -1f;
        _velocity = new Vector2(away * Random.Range(sideSpeed.X, sideSpeed.Y), Random.Range(upSpeed.X, upSpeed.Y));
        _restY = Transform.Position.Y - dropHeight;
        _angle = 0f;
        _resting = false;
    }

    protected override void Update()
    {
        if (_resting)
        {
            return;
        }

        var dt = Time.DeltaTime;
        _velocity.Y -= gravity * dt;
        var p = Transform.Position;
        p.X += _velocity.X * dt;
        p.Y += _velocity.Y * dt;
        if (p.Y <= _restY && _velocity.Y < 0f)
        {
            p.Y = _restY;
            _resting = true;
        }

        _angle += MathF.Sign(_velocity.X) * spin * dt;
        Transform.SetPositionAndRotation(p, Angles.AboutZ(_angle));
    }
}
