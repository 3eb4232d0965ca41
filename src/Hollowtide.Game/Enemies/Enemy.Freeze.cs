using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

// The freeze: held for a time, ended early by a burn, poison or shock.
public partial class Enemy
{
    /// <summary>Freezes for <paramref name="time"/> seconds: ends a shock or burn first; nothing when already frozen or struck.</summary>
    public virtual void Freeze(float time, object? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            return;
        }

        if (enemyEffect is ENEMYEFFECT.SHOKING or ENEMYEFFECT.BURNING)
        {
            enemyEffect = ENEMYEFFECT.NONE;
        }

        if (!canBeFreeze)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.FREEZE;
        SoundManager.PlaySfx(soundFreeze, soundEffectVol);
        Restart(ref _freezeRoutine, FreezeRoutine(time));
    }

    /// <summary>
    /// Ends a freeze or a lightning strike (both hold <see cref="ENEMYEFFECT.FREEZE"/>). Both looks are cleared,
    /// so a strike ended early by a burn or poison does not leave the enemy shaking.
    /// </summary>
    public void UnFreeze()
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            enemyEffect = ENEMYEFFECT.NONE;
            Animation()?.SetBool(s_isFreezing, false);
            Animation()?.SetBool(s_isLighting, false);
        }
    }

    private IEnumerator FreezeRoutine(float time)
    {
        Animation()?.SetBool(s_isFreezing, true);
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            yield return new WaitForSeconds(time);
            UnFreeze();
        }
    }
}
