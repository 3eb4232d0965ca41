using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// Keeps a muzzle flash on the muzzle for its short life: the flash lasts a few frames while the gun
/// kicks, and a flash left where the shot began would hang in the air beside the barrel.
/// </summary>
public sealed class MuzzleFlashFollow : Component
{
    protected override void LateUpdate()
    {
        if (GameManager.Instance?.Player?.playerSpineHelper is { } spine)
        {
            var muzzle = spine.GetFireWorldPoint();
            Transform.Position = new Vector3(muzzle, Transform.Position.Z);
        }
    }
}
