using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Levels;

/// <summary>One spawn entry of a wave: how many enemies of which kinds, where, and how fast they come.</summary>
public sealed class EnemySpawn
{
    public SpawnPos spawnPos = SpawnPos.LeftAndRight;

    /// <summary>Seconds before the entry's first enemy.</summary>
    [ContentRange(0)]
    public float wait = 3f;

    /// <summary>The kinds; each enemy is one of them, drawn at random. Must not be empty.</summary>
    public GameObject[] enemy = [];

    [ContentRange(0, 10_000)]
    public int numberEnemy = 5;

    /// <summary>Bounds of the delay in seconds between consecutive enemies.</summary>
    [ContentRange(0)]
    public float rateMin = 1f;
    [ContentRange(0)]
    public float rateMax = 2f;

    /// <summary>Health bonus as a fraction of the enemy's health; used when above 0.</summary>
    public float customHealth;

    /// <summary>Walking-speed bonus as a fraction; used when above 0.</summary>
    public float customSpeed;

    /// <summary>The speed bonus is a random part of its full size.</summary>
    public bool randomSpeed = true;

    /// <summary>Attack-damage bonus as a fraction; used when above 0.</summary>
    public float customAttackDmg;
}
