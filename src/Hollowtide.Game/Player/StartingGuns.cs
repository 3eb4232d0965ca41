using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// What the gun chooser leaves behind on a fresh save: each empty slot takes its first gun owned from
/// the start, so a level opened from the menu or the command line has something to fire.
/// </summary>
public static class StartingGuns
{
    public static void PickWhereEmpty(Runtime runtime)
    {
        var guns = runtime.Resources.Load<GameObject>("GunManager")?.GetComponent<GunManager>()?.listGun ?? [];
        foreach (var gun in guns)
        {
            if (gun is { unlockDefault: true } && string.IsNullOrEmpty(runtime.SavedValues.GetString(SavedKeys.PickedGun(gun.gunType), "")))
            {
                GlobalValue.pickGun(gun.gunType, gun.gunID);
            }
        }
    }
}
