using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Enemies;

// The lightning strike: holds the freeze state for a time, whatever the immunities.
public partial class Enemy
{
    /// <summary>Struck by lightning for <paramref name="time"/> seconds, whatever the immunities; nothing when already frozen or struck.</summary>
    public virtual void Lighting(float time, object? instigator)
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            return;
        }

        enemyEffect = ENEMYEFFECT.FREEZE;
        SoundManager.PlaySfx(soundShock, soundEffectVol);
        Restart(ref _lightingRoutine, LightingRoutine(time));
    }

    public void UnLighting()
    {
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            enemyEffect = ENEMYEFFECT.NONE;
            Animation()?.SetBool(s_isLighting, false);
        }
    }

    private IEnumerator LightingRoutine(float time)
    {
        Animation()?.SetBool(s_isLighting, true);
        if (enemyEffect == ENEMYEFFECT.FREEZE)
        {
            yield return new WaitForSeconds(time);
            UnLighting();
        }
    }
}
