using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>
/// Starts one wave, when play begins or when the player walks into its area, optionally holding the
/// camera to a stretch around it until the wave is over. Fires once, then leaves the level.
/// </summary>
public sealed class WaveTrigger : Behaviour, IListener, ITriggerHandler
{
    public bool beginOnStart;

    public EnemyWave enemyWave = new();

    /// <summary>Hold the camera between limitLeft to the left and limitRight to the right of the trigger.</summary>
    public bool useLimitOption;
    public float limitLeft = 8f;
    public float limitRight = 4f;

    /// <summary>The wave was started; a trigger fires once.</summary>
    [RuntimeState]
    public bool fired;

    /// <summary>Starts the wave on the level's manager, so it runs on after this trigger is gone.</summary>
    public void SpawnEnemy()
    {
        if (fired)
        {
            return;
        }

        fired = true;
        if (LevelEnemyManager.Instance is { } manager)
        {
            manager.BeginWave(enemyWave);
        }
        else
        {
            Log.Error($"WaveTrigger on '{GameObject.Path}': no LevelEnemyManager in the level (expected one beside the triggers); the wave is not started.");
        }

        if (useLimitOption)
        {
            var x = Transform.Position.X;
            CameraFollow.Instance?.TempLimitCamera(x - limitLeft, x + limitRight);
        }

        Destroy(GameObject);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (GameManager.Instance?.Player is { } player && other.GameObject == player.GameObject)
        {
            SpawnEnemy();
        }
    }

    public void IPlay()
    {
        if (beginOnStart)
        {
            SpawnEnemy();
        }
    }
}
