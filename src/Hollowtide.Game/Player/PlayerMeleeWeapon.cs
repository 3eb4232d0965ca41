using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Player;

/// <summary>The player's knife or machete: its animation set, damage, rate, reach and sounds.</summary>
public sealed class PlayerMeleeWeapon : Component
{
    /// <summary>The least share of <see cref="damage"/> a strike deals.</summary>
    public const double MinShare = 0.8;

    /// <summary>The push of a strike, in world axes whatever the facing; the enemy turns it away from the player.</summary>
    public static readonly Vector2 Push = new(5f, 0f);

    /// <summary>Animation set while the melee weapon is in hand.</summary>
    public AnimatorOverrideSet? animatorOverride;

    /// <summary>Base damage of a strike; a strike deals 80 to 100 % of it, in whole numbers.</summary>
    public float damage = 50f;

    /// <summary>Minimum seconds between strikes.</summary>
    public float rate = 1f;

    /// <summary>Radius of the strike area around <see cref="checkPoint"/>.</summary>
    public float radiusCheck = 1f;

    /// <summary>Seconds from the start of the strike animation to the hit test.</summary>
    public float delayToSync = 0.2f;

    /// <summary>Centre of the strike area; the player's own position when empty.</summary>
    public Transform? checkPoint;

    public AudioClip? soundSwap;

    public AudioClip? soundAttack;

    /// <summary>The blade striking: heard over the target's own hit sound when a blow lands.</summary>
    public AudioClip? soundHit;

    /// <summary>Game time of the last strike.</summary>
    [RuntimeState]
    public float lastAttackTime = -999f;
}
