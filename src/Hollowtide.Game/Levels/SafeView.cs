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

    /// <summary>Room each drop keeps along the ground: a coin is a little over half a unit across.</summary>
    public const float DropSpacing = 0.75f;

    // Taller than the street is deep, so the dead on any lane count.
    private const float ColumnHeight = 4f;

    private static readonly float[] s_bothSides = [1f, -1f];
    private static readonly float[] s_right = [1f];
    private static readonly float[] s_left = [-1f];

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

    /// <summary>
    /// <paramref name="position"/> moved sideways, when it must be, to where the soldier can walk in the
    /// level camera's view now: a drop at the view's edge would lie under the HUD's buttons, out of reach.
    /// A drop does not land in one column with a pickup already lying there (the dead falling at a fence or
    /// beyond a held stretch would pile their coins up): one moved in from an edge takes the first free place
    /// inward from it, one in reach the nearest free place to either side.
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
        if (left > right)
        {
            return position;
        }

        var x = Math.Clamp(position.X, left, right);
        var pickups = LayerMask.Of(runtime.Physics().NameToLayer("Pickup"));
        if (!Taken(runtime, pickups, x, position.Y))
        {
            return position with { X = x };
        }

        // From an edge the row runs inward only; in reach it spreads to both sides, nearer places first.
        var inward = position.X > right ? -1f : position.X < left ? 1f : 0f;
        var places = (int)((right - left) / DropSpacing) + 1;
        for (var place = 1; place < places; place++)
        {
            foreach (var side in inward == 0f ? s_bothSides : inward > 0f ? s_right : s_left)
            {
                var candidate = x + (side * place * DropSpacing);
                if (candidate >= left && candidate <= right && !Taken(runtime, pickups, candidate, position.Y))
                {
                    return position with { X = candidate };
                }
            }
        }

        // Every place taken: the drop lies where it would have.
        return position with { X = x };
    }

    // A pickup anywhere up or down the street at this x would stand in one column with the drop.
    private static bool Taken(Runtime runtime, LayerMask pickups, float x, float y) =>
        runtime.Physics().OverlapBox(new Vector2(x, y), new Vector2(DropSpacing * 0.9f, ColumnHeight), 0f, pickups) is not null;
}
