using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

// Poison: whole-second ticks and a slow, both ended with the routine.
public partial class Enemy
{
    /// <summary>
    /// Poisons for the whole seconds of <paramref name="time"/>, one tick of about <paramref name="damage"/> a
    /// second, and slows: thaws and ends a shock first; nothing while burning or already poisoned.
    /// </summary>
    public virtual void Poison(float damage, float time, object? instigator)
    {
        if (enemyEffect is ENEMYEFFECT.BURNING or ENEMYEFFECT.POISON)
        {
            return;
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        if (!canBePoison)
        {
            return;
        }

        damagePoisonPerSecond = damage;
        enemyEffect = ENEMYEFFECT.POISON;
        SoundManager.PlaySfx(soundPoison, soundEffectVol);
        Restart(ref _poisonRoutine, PoisonRoutine(time));
    }

    public void PoisonEnd()
    {
        if (enemyEffect == ENEMYEFFECT.POISON)
        {
            Animation()?.SetBool(s_isPoisoning, false);
            multipleSpeed = 1f;
            enemyEffect = ENEMYEFFECT.NONE;
        }
    }

    private IEnumerator PoisonRoutine(float time)
    {
        Animation()?.SetBool(s_isPoisoning, true);
        multipleSpeed = poisonSlowSpeed;
        if (enemyEffect != ENEMYEFFECT.POISON)
        {
            yield break;
        }

        // Only whole seconds tick; a corpse takes no more ticks.
        var ticks = float.IsFinite(time) ? (int)time : 0;
        while (ticks > 0 && enemyState != ENEMYSTATE.DEATH)
        {
            yield return s_oneSecond;
            if (enemyState == ENEMYSTATE.DEATH)
            {
                break;
            }

            var tick = PoisonTick(damagePoisonPerSecond, resistPoisonPercent, Random.Value);
            currentHealth -= tick;
            healthBar?.UpdateValue(HealthFraction);
            ShowNumber(tick);
            if (currentHealth <= 0)
            {
                EndPoison();
                Die();
                yield break;
            }

            ticks--;
        }

        if (enemyState == ENEMYSTATE.DEATH)
        {
            BurnOut();
            GameObject.SetActive(false);
        }

        EndPoison();
    }

    /// <summary>
    /// One poison tick: <paramref name="damagePerSecond"/> × r %, r drawn by <paramref name="draw"/> (0..1) from
    /// 90 − <paramref name="resistPercent"/> to 100 − <paramref name="resistPercent"/>, cut to a whole number.
    /// A resistance above 90 % can take a tick to nothing, never below: poison does not heal.
    /// </summary>
    public static int PoisonTick(float damagePerSecond, float resistPercent, float draw)
    {
        var low = 90.0 - resistPercent;
        var percent = low + (10.0 * Math.Clamp((double)draw, 0.0, 1.0));
        var tick = damagePerSecond * percent / 100.0;
        return double.IsFinite(tick) && tick > 0.0 ? (int)tick : 0;
    }

    // The poison's look and slow end with its routine, also when a freeze, burn or shock took its place
    // meanwhile: otherwise the enemy would stay slowed for good.
    private void EndPoison()
    {
        PoisonEnd();
        Animation()?.SetBool(s_isPoisoning, false);
        multipleSpeed = 1f;
    }
}
