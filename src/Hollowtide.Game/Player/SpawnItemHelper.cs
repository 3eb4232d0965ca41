using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Player;

/// <summary>
/// Drops one of <see cref="Items"/>, chosen at random, with probability <see cref="chanceSpawn"/> per try.
/// The enemy carrying it tries when it dies (<see cref="spawnWhenDie"/>) and, if so set, on every hit.
/// Drops land inside the part of the level camera's view the soldier can walk to.
/// </summary>
public sealed class SpawnItemHelper : Behaviour
{
    /// <summary>Try a drop on every hit.</summary>
    public bool spawnWhenHit;

    /// <summary>Try a drop on death.</summary>
    public bool spawnWhenDie = true;

    /// <summary>Probability of a drop per try, 0..1.</summary>
    public float chanceSpawn = 0.5f;

    /// <summary>Pickup templates; each try picks one uniformly.</summary>
    public GameObject[] Items = [];

    /// <summary>Where drops appear; the carrier itself when none is set.</summary>
    public Transform? spawnPoint;

    /// <summary>One drop try with fresh draws.</summary>
    public void Spawn()
    {
        if (Items.Length == 0)
        {
            return;
        }

        var roll = Random.Value;
        Spawn(roll, roll < chanceSpawn ? Random.Range(0, Items.Length) : 0);
    }

    /// <summary>
    /// One drop try with its draws given: <paramref name="roll"/> (0..1) must be below <see cref="chanceSpawn"/>,
    /// and then <c>Items[itemIndex]</c> is copied at the spawn point without rotation. Returns the copy, if any.
    /// </summary>
    public GameObject? Spawn(float roll, int itemIndex)
    {
        if (Items.Length == 0 || !(roll < chanceSpawn))
        {
            return null;
        }

        if ((uint)itemIndex >= (uint)Items.Length || Items[itemIndex] is not { } item)
        {
            Log.Error($"SpawnItemHelper on '{GameObject.Path}': Items[{itemIndex}] is not a pickup template (the list holds {Items.Length}); nothing was dropped.");
            return null;
        }

        return Runtime.Instantiate(item, SafeView.WithinReach(Runtime, SpawnPosition), Quaternion.Identity);
    }

    protected override void Start() => spawnPoint ??= Transform;

    // A marker removed with some other part of the enemy falls back to the enemy itself.
    private Vector3 SpawnPosition => spawnPoint is { GameObject.IsDestroyed: false } point ? point.Position : Transform.Position;
}
