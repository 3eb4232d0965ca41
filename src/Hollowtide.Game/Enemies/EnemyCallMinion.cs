using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

#pragma warning disable IDE1006 // The summoner's established member names (numberEnemyLive, listEnemy) are kept as they are.

/// <summary>
/// An enemy's summoning: a minion placed on the ground a little in front of the summoner, at most
/// <see cref="numberMinionMax"/> living at a time, with a random pause between summons.
/// </summary>
public sealed class EnemyCallMinion : Behaviour
{
    /// <summary>Seconds before a summon that found no ground tries again.</summary>
    public const float RetryDelay = 0.1f;

    /// <summary>The enemy template summoned.</summary>
    public GameObject? minion;

    /// <summary>Ground for placing a minion.</summary>
    public LayerMask layerAsGround;

    /// <summary>Range of the pause between summons, seconds.</summary>
    public float delayCallMin = 3f;
    public float delayCallMax = 6f;

    /// <summary>Range of the horizontal distance in front of the summoner.</summary>
    public float distanceMin = 1f;
    public float distanceMax = 3f;

    /// <summary>Most living minions at a time.</summary>
    public int numberMinionMax = 3;

    /// <summary>Played as a minion is called up; none keeps it silent.</summary>
    public AudioClip? soundCallMinion;
    public float soundCallMinionVol = 0.6f;

    [RuntimeState]
    public float lastCallTime;

    [RuntimeState]
    public bool isSpawning;

    /// <summary>The current pause between summons.</summary>
    [RuntimeState]
    public float delaySpawn;

    /// <summary>Every minion summoned, in order; dead ones stay and count only while active.</summary>
    [RuntimeState]
    public List<GameObject> listEnemy = [];

    private float Now => (float)Time.Time;

    /// <summary>Minions of <see cref="listEnemy"/> that are active in the scene.</summary>
    public int numberEnemyLive()
    {
        var live = 0;
        foreach (var obj in listEnemy)
        {
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                live++;
            }
        }

        return live;
    }

    public bool CanCallMinion() => !isSpawning && numberEnemyLive() < numberMinionMax && Now >= lastCallTime + delaySpawn;

    /// <summary>Summons a minion in front of the summoner; without ground beneath that spot it tries again shortly.</summary>
    public void CallMinion(bool isFacingRight)
    {
        isSpawning = true;
        if (minion is null)
        {
            Log.Warning($"EnemyCallMinion on '{GameObject.Path}': no minion template; nothing was summoned.");
            isSpawning = false;
            return;
        }

        var s = isFacingRight ? 1f : -1f;
        var p = Transform.Position;
        var x = Random.Range(p.X + (s * distanceMin), p.X + (s * distanceMax));
        var hit = this.Physics().Raycast(new Vector2(x, p.Y + 1f), -Vector2.UnitY, 10f, layerAsGround);
        if (!hit)
        {
            StartRoutine(Retry(isFacingRight));
            return;
        }

        listEnemy.Add(Instantiate(minion, new Vector3(hit.Point.X, hit.Point.Y + 0.1f, 0f), Quaternion.Identity));
        SoundManager.PlaySfx(soundCallMinion, soundCallMinionVol);
        isSpawning = false;
        lastCallTime = Now;
        delaySpawn = Random.Range(delayCallMin, delayCallMax);
    }

    protected override void Start()
    {
        delaySpawn = Random.Range(delayCallMin, delayCallMax);
        listEnemy = [];
    }

    private IEnumerator Retry(bool isFacingRight)
    {
        yield return new WaitForSeconds(RetryDelay);
        CallMinion(isFacingRight);
    }
}
