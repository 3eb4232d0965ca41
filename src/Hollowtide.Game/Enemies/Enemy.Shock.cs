using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

// The shock: damage each frame for the shock time.
public partial class Enemy
{
    /// <summary>Shocked for <see cref="timeShocking"/> seconds at <paramref name="damage"/> a frame: thaws and ends a burn first; nothing when already shocked.</summary>
    public virtual void Shoking(float damage, object? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            return;
        }

        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            UnFreeze();
        }

        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        if (!canBeShock)
        {
            return;
        }

        damageShockingPerFrame = damage;
        enemyEffect = ENEMYEFFECT.SHOKING;
        SoundManager.PlaySfx(soundShock, soundEffectVol);
        Restart(ref _shockRoutine, ShockRoutine());
    }

    public void UnShock()
    {
        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }
    }

    private IEnumerator ShockRoutine()
    {
        if (enemyEffect == ENEMYEFFECT.SHOKING)
        {
            yield return new WaitForSeconds(timeShocking);
        }

        UnShock();
    }
}
