using Hollowtide.Engine.Content;

namespace Hollowtide.Game.Levels;

/// <summary>One wave: a delay, then its spawn entries in order.</summary>
public sealed class EnemyWave
{
    /// <summary>Seconds between the start of the wave and its first entry.</summary>
    [ContentRange(0)]
    public float wait = 3f;

    public EnemySpawn[] enemySpawns = [];
}
