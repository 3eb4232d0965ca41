using Hollowtide.Engine.Animation;

namespace Hollowtide.Game.Helpers;

/// <summary>Clip lengths for effects and deaths that last as long as their animation.</summary>
public static class AnimationHelper
{
    /// <summary>
    /// Seconds of the first clip of <paramref name="anim"/>'s controller named <paramref name="name"/> (exact);
    /// 0 without an animator or controller, or with no such clip (the animator logs which).
    /// </summary>
    public static float getAnimationLength(Animator? anim, string name) =>
        anim is null || anim.IsDestroyed || name is null ? 0f : anim.GetClipLength(name);
}
