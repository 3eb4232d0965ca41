using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Player;

/// <summary>
/// Where shots leave the gun: a marker at the muzzle that follows the aiming animation, and one where shells
/// drop. Both sit on the gun in hand and move to each gun's own muzzle and port when it is drawn.
/// </summary>
public sealed class PlayerSpineHelper : Component
{
    /// <summary>The muzzle marker.</summary>
    public Transform? firePointObj;

    /// <summary>Where ejected shells appear when the gun names no point of its own.</summary>
    public Transform? shellPointObj;

    /// <summary>The back hand's gun socket: shown only while a gun with a back-hand picture is drawn.</summary>
    public GameObject? backGunObj;

    /// <summary>Moves the muzzle and shell markers to where <paramref name="gun"/> has them, in the hand that holds it.</summary>
    public void PlaceForGun(GunTypeID gun)
    {
        if (firePointObj is { GameObject.IsDestroyed: false } muzzle)
        {
            muzzle.LocalPosition = new Vector3(gun.muzzleOffset, muzzle.LocalPosition.Z);
        }

        if (shellPointObj is { GameObject.IsDestroyed: false } shell)
        {
            shell.LocalPosition = new Vector3(gun.shellOffset, shell.LocalPosition.Z);
        }

        ShowBackGun(gun.backHandPicture);
    }

    /// <summary>Shows <paramref name="picture"/> in the back hand, or empties it when there is none.</summary>
    public void ShowBackGun(string? picture)
    {
        if (backGunObj is not { IsDestroyed: false } socket)
        {
            return;
        }

        var show = !string.IsNullOrEmpty(picture);
        if (show)
        {
            // An index loop: a foreach over the read-only list would make an enumerator at every gun change.
            var components = socket.Components;
            for (var i = 0; i < components.Count; i++)
            {
                (components[i] as IAnimatedVisual)?.SetPicture(picture!);
            }
        }

        socket.SetActive(show);
    }

    /// <summary>World x and y of the muzzle; the player's own position when no marker is set.</summary>
    public Vector2 GetFireWorldPoint()
    {
        var p = (firePointObj is { GameObject.IsDestroyed: false } marker ? marker : Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>World x and y where shells appear: the shell marker, else the muzzle.</summary>
    public Vector2 GetShellWorldPoint()
    {
        if (shellPointObj is { GameObject.IsDestroyed: false } marker)
        {
            var p = marker.Position;
            return new Vector2(p.X, p.Y);
        }

        return GetFireWorldPoint();
    }
}
