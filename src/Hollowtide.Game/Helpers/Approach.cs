using System.Numerics;

namespace Hollowtide.Game.Helpers;

/// <summary>
/// Steps toward a target that never pass it: at a low frame rate one frame's step can be longer than the
/// way left, and a mover that overshoots may swing about its target for ever.
/// </summary>
public static class Approach
{
    /// <summary>From <paramref name="from"/> at most <paramref name="step"/> toward <paramref name="to"/>, stopping on it.</summary>
    public static Vector2 Toward(Vector2 from, Vector2 to, float step)
    {
        var way = to - from;
        var length = way.Length();
        return length <= step || length < 1e-6f ? to : from + (way * (step / length));
    }

    /// <summary>
    /// <paramref name="step"/> along one axis, cut short where it would carry past <paramref name="wayLeft"/>
    /// (the signed way to the target): none once on the target, whatever speed is left over.
    /// </summary>
    public static float Along(float step, float wayLeft)
    {
        if (wayLeft == 0f)
        {
            return 0f;
        }

        return MathF.Sign(step) == MathF.Sign(wayLeft) && MathF.Abs(step) > MathF.Abs(wayLeft) ? wayLeft : step;
    }
}
