using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

// Burning: damage each frame for a second; an enemy that burned to death is removed when it ends.
public partial class Enemy
{
    /// <summary>Burns for a second at <paramref name="damage"/> a frame: thaws and ends a shock first; nothing when already burning.</summary>
    public virtual void Burning(float damage, object? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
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

        if (!canBeBurn)
        {
            return;
        }

        damageBurningPerFrame = damage;
        enemyEffect = ENEMYEFFECT.BURNING;
        SoundManager.PlaySfx(soundBurn, soundEffectVol);
        Restart(ref _burnRoutine, BurnRoutine(1f));
    }

    public void BurnOut()
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }
    }

    private IEnumerator BurnRoutine(float time)
    {
        if (enemyEffect == ENEMYEFFECT.BURNING)
        {
            yield return new WaitForSeconds(time);
        }

        // An enemy that burned to death is removed here, when its second is over.
        if (enemyState == ENEMYSTATE.DEATH)
        {
            BurnOut();
            GameObject.SetActive(false);
        }

        BurnOut();
    }
}
