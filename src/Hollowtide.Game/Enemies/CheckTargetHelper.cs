using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The detector's established member names (dir, limitUp) are kept as they are.

/// <summary>
/// An enemy's player detector: a fan of look-ahead lines, a circle or a box, tested against
/// <see cref="targetLayer"/> in the direction asked for.
/// </summary>
public sealed class CheckTargetHelper : Component
{
    /// <summary>The shape of the test.</summary>
    public enum CheckTargetType
    {
        LookAHead = 0,
        Circle = 1,
        Box = 2,
    }

    public CheckTargetType checkTargetType = CheckTargetType.LookAHead;

    /// <summary>Layers that count as a target.</summary>
    public LayerMask targetLayer;

    /// <summary>Origin of the test; the detector's own object when empty.</summary>
    public Transform? checkPoint;

    /// <summary>How far ahead the look-ahead lines reach.</summary>
    public float detectDistance = 5f;

    /// <summary>Height of the fan of lines at its far end.</summary>
    public float width = 5f;

    /// <summary>Gaps in the fan: this many plus one lines are cast; 0 casts one line straight ahead.</summary>
    public int numberLineCheck = 5;

    public float radius = 3f;

    /// <summary>Circle centre relative to the check point; its x follows the direction asked for.</summary>
    public Vector2 circleOffset;

    public Vector2 size = new(5f, 2f);

    /// <summary>Box centre relative to the check point; its x follows the direction asked for.</summary>
    public Vector2 boxOffset;

    /// <summary>The last direction asked for: 1 right, −1 left.</summary>
    [RuntimeState]
    public int dir = 1;

    /// <summary>Upper end of the fan, kept for drawing it.</summary>
    [RuntimeState]
    public Vector3 limitUp;

    /// <summary>True when the test of <see cref="checkTargetType"/> finds a collider on <see cref="targetLayer"/> toward <paramref name="direction"/>.</summary>
    public bool CheckTarget(int direction)
    {
        var origin = Origin();
        dir = direction;
        switch (checkTargetType)
        {
            case CheckTargetType.Box:
                boxOffset.X = MathF.Abs(boxOffset.X) * direction;
                return this.Physics().OverlapBox(origin + boxOffset, size, 0f, targetLayer) is not null;
            case CheckTargetType.Circle:
                circleOffset.X = MathF.Abs(circleOffset.X) * direction;
                return this.Physics().OverlapCircle(origin + circleOffset, radius, targetLayer) is not null;
            case CheckTargetType.LookAHead:
                return LookAhead(origin, detectDistance);
            default:
                return false;
        }
    }

    /// <summary>The look-ahead test with <paramref name="customDistance"/> for its reach, whatever the type.</summary>
    public bool CheckTargetManual(int direction, float customDistance)
    {
        var origin = Origin();
        dir = direction;
        return LookAhead(origin, customDistance);
    }

    /// <summary>
    /// The far end of line <paramref name="index"/> (0 the top) of a fan from <paramref name="origin"/>: points
    /// evenly spread over a segment of height <see cref="width"/> along <paramref name="up"/>, centred
    /// <paramref name="distance"/> ahead. With no gaps the one line goes straight ahead.
    /// </summary>
    public Vector2 FanEnd(Vector2 origin, Vector2 up, float distance, int index)
    {
        var ahead = new Vector2(dir == 1 ? 1f : -1f, 0f);
        var top = origin + (ahead * distance) + (up * width * 0.5f);
        limitUp = new Vector3(top, 0f);
        if (numberLineCheck <= 0)
        {
            return origin + (ahead * distance);
        }

        var step = (float)index / numberLineCheck;
        return new Vector2(top.X - (up.X * width * step), top.Y - (up.Y * width * step));
    }

    private bool LookAhead(Vector2 origin, float distance)
    {
        if (numberLineCheck < 0)
        {
            return false;
        }

        var up3 = (checkPoint ?? Transform).Up;
        var up = new Vector2(up3.X, up3.Y);
        var world = this.Physics();
        for (var i = 0; i <= numberLineCheck; i++)
        {
            if (world.Linecast(origin, FanEnd(origin, up, distance, i), targetLayer))
            {
                return true;
            }
        }

        return false;
    }

    private Vector2 Origin()
    {
        if (checkPoint is null || checkPoint.GameObject.IsDestroyed)
        {
            checkPoint = Transform;
        }

        var p = checkPoint.Position;
        return new Vector2(p.X, p.Y);
    }
}
