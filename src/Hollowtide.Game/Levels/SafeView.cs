using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The part of the level camera's view where the fight is seen: clear of the on-screen stick (bottom left)
/// and the action buttons (bottom right) while they show, and of a thin strip at each edge when they do not.
/// The soldier is held inside it and every objective of a stretch lies inside it.
/// </summary>
public static class SafeView
{
    /// <summary>Share of the view's width the stick covers at the fight's height, with a little air.</summary>
    public const float TouchLeft = 0.24f;

    /// <summary>Share of the view's width the action buttons cover at the fight's height, with a little air.</summary>
    public const float TouchRight = 0.31f;

    /// <summary>With key or button hints in place of the on-screen controls: only the edges are kept clear.</summary>
    public const float HintsEdge = 0.05f;

    /// <summary>The safe part's left and right edges in world units for a view with its width.</summary>
    public static (float Left, float Right) Horizontal(WorldRect view, bool onScreenControls)
    {
        var width = view.Max.X - view.Min.X;
        var left = onScreenControls ? TouchLeft : HintsEdge;
        var right = onScreenControls ? TouchRight : HintsEdge;
        return (view.Min.X + (width * left), view.Max.X - (width * right));
    }

    /// <summary>
    /// True when <paramref name="x"/> lies in the safe part of the level camera's view now (always, without a
    /// camera): the enemies that stand off to shoot, throw or summon do it only from there, where they are seen.
    /// </summary>
    public static bool Sees(Runtime runtime, float x)
    {
        if (Camera.Main(runtime) is not { } camera)
        {
            return true;
        }

        var (left, right) = Horizontal(camera.ViewBounds, runtime.Input().ShowOnScreenControls);
        return x >= left && x <= right;
    }

    /// <summary>Room each drop moved into reach keeps along the ground: a coin is a little over half a unit across.</summary>
    public const float DropSpacing = 0.75f;

    // Taller than the street is deep, so the dead on any lane count.
    private const float ColumnHeight = 4f;

    /// <summary>
    /// <paramref name="position"/> moved sideways, when it must be, to where the soldier can walk in the
    /// level camera's view now: a drop at the view's edge would lie under the HUD's buttons, out of reach.
    /// Drops moved in from the same side take the free places next to one another inward from that edge,
    /// so that the dead falling beyond a held stretch leave a row along the ground, not a pile at its edge.
    /// </summary>
    public static Vector3 WithinReach(Runtime runtime, Vector3 position)
    {
        if (Camera.Main(runtime) is not { } camera)
        {
            return position;
        }

        var (left, right) = Horizontal(camera.ViewBounds, runtime.Input().ShowOnScreenControls);
        left += PlayerController.ViewEdgeMargin;
        right -= PlayerController.ViewEdgeMargin;
        if (left > right || (position.X >= left && position.X <= right))
        {
            return position;
        }

        var fromRight = position.X > right;
        var edge = fromRight ? right : left;
        var inward = fromRight ? -1f : 1f;
        var places = (int)((right - left) / DropSpacing) + 1;
        var pickups = LayerMask.Of(runtime.Physics().NameToLayer("Pickup"));
        for (var place = 0; place < places; place++)
        {
            var x = edge + (inward * place * DropSpacing);
            if (!Taken(runtime, pickups, x, position.Y))
            {
                return position with { X = x };
            }
        }

        // Every place taken: the row starts over at the edge.
        return position with { X = edge };
    }

    // A pickup anywhere up or down the street at this x would stand in one column with the drop.
    private static bool Taken(Runtime runtime, LayerMask pickups, float x, float y) =>
        runtime.Physics().OverlapBox(new Vector2(x, y), new Vector2(DropSpacing * 0.9f, ColumnHeight), 0f, pickups) is not null;
}
