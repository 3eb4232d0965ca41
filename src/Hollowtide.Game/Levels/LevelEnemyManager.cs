using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// Runs a level's enemy waves: releases each wave's enemies at the edges of the view or out of the
/// ground, keeps every enemy it made, and when they are all gone frees the camera and points the player on.
/// </summary>
/// <remarks>
/// Each running wave works from the wave record it was started with, so a wave started while an earlier
/// one is still releasing enemies cannot change what the earlier one releases next.
/// </remarks>
public sealed class LevelEnemyManager : Behaviour, IListener
{
    /// <summary>Seconds a side enemy stays hidden after it is made.</summary>
    public const float SideAppearDelay = 0.1f;

    /// <summary>Seconds a rising enemy stays hidden after its dust shows.</summary>
    public const float RiseAppearDelay = 1f;

    /// <summary>How often a finished wave asks whether its enemies are gone.</summary>
    public const float AliveCheckInterval = 0.1f;

    /// <summary>Seconds from the last enemy gone to the camera's release.</summary>
    public const float WaveEndDelay = 0.5f;

    /// <summary>Seconds the walk-on hand shows at a wave's end.</summary>
    public const float HandSeconds = 2f;

    /// <summary>Only the heights of the two markers count: enemies appear between them.</summary>
    public Transform? spawnPositionA;
    public Transform? spawnPositionB;

    /// <summary>The dust shown where an enemy rises out of the ground; taken from the pool.</summary>
    public GameObject? dunGround;

    /// <summary>The wave most recently started.</summary>
    [RuntimeState]
    public EnemyWave? enemyWave;

    /// <summary>Waves begun in this level so far.</summary>
    [RuntimeState]
    public int wavesBegun;

    /// <summary>Every enemy this manager made, in order, across all waves; never cleared.</summary>
    [RuntimeState]
    public List<GameObject> listEnemySpawned = [];

    private readonly WaitForSeconds _aliveCheck = new(AliveCheckInterval);

    public static LevelEnemyManager? Instance => RunSingleton<LevelEnemyManager>.Get();

    /// <summary>Makes <paramref name="wave"/> the current wave and starts releasing it.</summary>
    public void BeginWave(EnemyWave wave)
    {
        // The level's start sounds for its first wave; each later one is announced.
        if (wavesBegun++ > 0)
        {
            SoundManager.PlaySfx(SoundManager.Instance?.soundWaveStart);
        }

        enemyWave = wave;
        StartRoutine(SpawnEnemyCo());
    }

    /// <summary>The release routine of the current wave; the caller starts it on this manager.</summary>
    public IEnumerator SpawnEnemyCo() => Release(enemyWave ?? new EnemyWave());

    /// <summary>Enemies made here that have died.</summary>
    public int Kills
    {
        get
        {
            var kills = 0;
            foreach (var enemy in listEnemySpawned)
            {
                if (enemy.IsDestroyed || enemy.GetComponent<Enemy>() is { enemyState: ENEMYSTATE.DEATH })
                {
                    kills++;
                }
            }

            return kills;
        }
    }

    /// <summary>Whether any enemy made here still exists and is active in the scene.</summary>
    public bool isEnemyAlive()
    {
        foreach (var enemy in listEnemySpawned)
        {
            if (!enemy.IsDestroyed && enemy.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A spawn point at the view's edge or across its middle, at a random height between the markers.</summary>
    public Vector2 GetSpawnPosition(SpawnPos spawnPos)
    {
        var viewportX = spawnPos switch
        {
            SpawnPos.Right => 1f,
            SpawnPos.Left => 0f,
            SpawnPos.Middle => Random.Range(0.1f, 0.9f),
            _ => Random.Range(0, 2) == 0 ? 0f : 1f,
        };

        var x = LevelView.Centre(Runtime).X + ((viewportX * 2f) - 1f) * LevelView.HalfWidth(Runtime);
        var a = spawnPositionA?.Position.Y ?? 0f;
        var b = spawnPositionB?.Position.Y ?? a;
        var y = Random.Range(Math.Min(a, b), Math.Max(a, b));
        return new Vector2(x, y);
    }

    /// <summary>Raises a fresh copy's health, speed and attack damage by the entry's bonuses.</summary>
    public static void ApplyBonuses(GameObject copy, EnemySpawn entry, RandomSource random)
    {
        if (copy.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        if (entry.customHealth > 0f)
        {
            enemy.health += (int)(entry.customHealth * enemy.health);
        }

        if (entry.customSpeed > 0f)
        {
            var full = entry.customSpeed * enemy.walkSpeed;
            enemy.walkSpeed += entry.randomSpeed ? random.Range(0f, full) : full;
        }

        if (entry.customAttackDmg > 0f)
        {
            var factor = 1f + entry.customAttackDmg;
            if (copy.GetComponent<EnemyRangeAttack>() is { } range)
            {
                range.damage *= factor;
            }

            if (copy.GetComponent<EnemyMeleeAttack>() is { } melee)
            {
                melee.dealDamage *= factor;
            }

            if (copy.GetComponent<EnemyThrowAttack>() is { } thrower)
            {
                thrower.damage *= factor;
            }
        }
    }

    public void ISuccess() => StopAllRoutines();

    // Spawning goes on after a game over: the level stays alive behind the game-over panel.

    protected override void Awake() => RunSingleton<LevelEnemyManager>.Set(this);

    protected override void OnDestroy() => RunSingleton<LevelEnemyManager>.Clear(this);

    private IEnumerator Release(EnemyWave wave)
    {
        yield return new WaitForSeconds(wave.wait);
        while (GameManager.Instance is not { State: GameState.Playing })
        {
            yield return null;
        }

        foreach (var entry in wave.enemySpawns)
        {
            yield return new WaitForSeconds(entry.wait);
            for (var i = 0; i < entry.numberEnemy; i++)
            {
                if (entry.enemy.Length == 0)
                {
                    ContentWarnings.Once(Runtime, "EnemySpawn.enemy", $"LevelEnemyManager on '{GameObject.Path}': a spawn entry has no enemy templates (expected at least one); it releases nothing.");
                    break;
                }

                var position = GetSpawnPosition(entry.spawnPos);
                var template = entry.enemy[Random.Range(0, entry.enemy.Length)];
                if (template is null)
                {
                    continue;
                }

                var copy = Runtime.Instantiate(template, new Vector3(position, 0f), Quaternion.Identity);
                ApplyBonuses(copy, entry, Random);
                copy.SetActive(false);
                if (entry.spawnPos == SpawnPos.Middle)
                {
                    if (dunGround is not null)
                    {
                        SpawnSystemHelper.GetNextObject(dunGround, position, true);
                    }

                    yield return new WaitForSeconds(RiseAppearDelay);
                }
                else
                {
                    yield return new WaitForSeconds(SideAppearDelay);
                }

                if (copy.IsDestroyed)
                {
                    continue;
                }

                copy.SetActive(true);
                if (entry.spawnPos == SpawnPos.Middle)
                {
                    copy.GetComponent<Enemy>()?.SpawnUp();
                }

                listEnemySpawned.Add(copy);
                yield return new WaitForSeconds(Random.Range(entry.rateMin, entry.rateMax));
            }
        }

        while (isEnemyAlive())
        {
            yield return _aliveCheck;
        }

        yield return new WaitForSeconds(WaveEndDelay);
        CameraFollow.Instance?.SetDefaultLimit();
        MenuManager.Instance?.ShowHandDirection(HandSeconds);
    }
}
