using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>A receiver that writes down every hit it takes.</summary>
public sealed class DamageProbe : Component, ICanTakeDamage
{
    public List<(float Damage, Vector2 Force, Vector2 Point, object? Instigator)> hits = [];

    /// <summary>When set, the effect arguments of every hit, in the order of <see cref="hits"/> (off by default: steady-play tests count allocations).</summary>
    public List<(WeaponEffect? Record, WEAPON_EFFECT Forced)>? effects;

    public void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, BODYPART bodyPart, WeaponEffect? weaponEffect, WEAPON_EFFECT forceEffect)
    {
        hits.Add((damage, force, hitPoint, instigator));
        effects?.Add((weaponEffect, forceEffect));
    }
}

/// <summary>A pickup that counts how often it was collected.</summary>
public sealed class CollectProbe : Component, ICanCollect
{
    public int collected;

    public void Collect() => collected++;
}

internal static class Targets
{
    public const int EnemyLayer = 2;
    public const int WallLayer = 3;
    public const int PickupLayer = 5;

    /// <summary>A box on <paramref name="layer"/> centred at <paramref name="centre"/>, with a damage probe unless told otherwise.</summary>
    public static DamageProbe? Box(PlayerRig rig, Vector2 centre, Vector2 size, int layer = EnemyLayer, bool receiver = true, bool trigger = false)
    {
        var obj = rig.Game.Runtime.CreateObject("Target");
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(centre, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return receiver ? obj.AddComponent<DamageProbe>() : null;
    }
}
