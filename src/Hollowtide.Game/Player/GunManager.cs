using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Player;

#pragma warning disable IDE1006 // The manager's established member names (getGunID, listGun) are kept as they are.

/// <summary>
/// The gun inventory for the whole run of the game: every gun, the guns carried into the level, and which
/// carried gun is in hand. Switches, refills and adds guns during play. The first one made keeps itself
/// across scene loads; a later duplicate removes itself when it wakes.
/// </summary>
public sealed class GunManager : Behaviour
{
    /// <summary>Every gun of the game, in display order.</summary>
    public List<GunTypeID> listGun = [];

    /// <summary>The guns carried into the level, in <see cref="listGun"/> order.</summary>
    [RuntimeState]
    public List<GunTypeID> listGunPicked = [];

    /// <summary>Index in <see cref="listGunPicked"/> of the gun in hand.</summary>
    [RuntimeState]
    public int currentPos;

    /// <summary>The one gun manager of this game, or none.</summary>
    public static GunManager? Instance => PlayerRun.Current?.GunManager is { IsDestroyed: false } manager ? manager : null;

    /// <summary>The carried gun in hand; null (with one error line) when nothing is carried.</summary>
    public GunTypeID? getGunID()
    {
        if (listGunPicked.Count == 0)
        {
            Log.Error("GunManager.getGunID: no gun is carried; expected the weapon chooser to pick one of each type.");
            return null;
        }

        // A position left beyond the list by a shrinking rebuild points at the first gun again.
        if ((uint)currentPos >= (uint)listGunPicked.Count)
        {
            currentPos = 0;
        }

        return listGunPicked[currentPos];
    }

    /// <summary>Puts the next carried gun in hand, wrapping round; with one carried gun the same one again.</summary>
    public void NextGun()
    {
        if (listGunPicked.Count == 0)
        {
            Log.Error("GunManager.NextGun: no gun is carried; nothing to switch to.");
            return;
        }

        currentPos += 1;
        if (currentPos >= listGunPicked.Count)
        {
            currentPos = 0;
        }

        PlayerOrWarn(nameof(NextGun))?.SetGun(listGunPicked[currentPos]);
        SoundManager.PlaySfx(SoundManager.Instance?.swapGun);
    }

    /// <summary>Puts the carried gun with the same id as <paramref name="gun"/> in hand, unless it already is.</summary>
    public void NextGun(GunTypeID gun)
    {
        if (gun is null)
        {
            return;
        }

        var player = PlayerOrWarn(nameof(NextGun));
        if (player?.gunTypeID is { } inHand && SameGun(inHand, gun))
        {
            return;
        }

        for (var i = 0; i < listGunPicked.Count; i++)
        {
            if (SameGun(listGunPicked[i], gun))
            {
                currentPos = i;
                player?.SetGun(listGunPicked[i]);
                SoundManager.PlaySfx(SoundManager.Instance?.swapGun);
            }
        }
    }

    /// <summary>
    /// A gun picked up in the level: carried if it was not, filled, and in hand. A gun <see cref="listGun"/>
    /// does not know is ignored.
    /// </summary>
    public void SetNewGunDuringGameplay(GunTypeID gun)
    {
        if (gun is null)
        {
            return;
        }

        GunTypeID? found = null;
        foreach (var g in listGun)
        {
            if (g is null || !SameGun(g, gun))
            {
                continue;
            }

            found = g;
            if (!listGunPicked.Contains(g))
            {
                AddGun(g);
            }
            else
            {
                foreach (var carried in listGunPicked)
                {
                    if (SameGun(carried, gun))
                    {
                        carried.ResetBullet();
                    }
                }
            }
        }

        if (found is not null)
        {
            NextGun(found);
            found.ResetBullet();
        }
    }

    /// <summary>Adds bullets to every carried gun, each capped at its magazine.</summary>
    public void AddBullet(int amount)
    {
        foreach (var gun in listGunPicked)
        {
            gun.bullet += amount;
        }
    }

    /// <summary>Fills every carried gun; the player does this when the level starts.</summary>
    public void ResetGunBullet()
    {
        foreach (var gun in listGunPicked)
        {
            gun.ResetBullet();
        }
    }

    /// <summary>
    /// Carries exactly the picked guns again, the first in hand. Unlike waking, never carries unpicked
    /// guns, except when nothing is picked at all (progress erased, a practice range opened on its own):
    /// then the guns owned from the start are carried, so no level is left without a gun.
    /// </summary>
    public void ResetPlayerCarryGun()
    {
        listGunPicked.Clear();
        foreach (var gun in listGun)
        {
            if (gun is not null && GlobalValue.isPicked(gun.gunType, gun.gunID))
            {
                listGunPicked.Add(gun);
            }
        }

        if (listGunPicked.Count == 0)
        {
            listGunPicked.AddRange(listGun.Where(static g => g is { unlockDefault: true }));
        }

        currentPos = 0;
    }

    /// <summary>Appends to the carried list; no duplicate check.</summary>
    public void AddGun(GunTypeID gun) => listGunPicked.Add(gun);

    protected override void Awake()
    {
        var run = PlayerRun.Of(Runtime);
        GameRun.Enter(Runtime);
        if (run.GunManager is { IsDestroyed: false } existing && existing != this)
        {
            Destroy(GameObject);
            return;
        }

        run.GunManager = this;
        for (var i = 0; i < listGun.Count; i++)
        {
            if (listGun[i] is null)
            {
                Log.Error($"GunManager on '{GameObject.Path}': listGun[{i}] is empty; expected a gun template.");
            }
        }

        listGun.RemoveAll(static g => g is null);

        // A level opened on its own has no settings object from the first scene: carry every gun to try them.
        var carryAll = GameMode.Instance is null;
        listGunPicked.Clear();
        foreach (var gun in listGun)
        {
            if (carryAll || GlobalValue.isPicked(gun.gunType, gun.gunID))
            {
                AddGun(gun);
            }
        }

        DontDestroyOnLoad(GameObject);
    }

    private static bool SameGun(GunTypeID a, GunTypeID b) => ReferenceEquals(a, b) || string.Equals(a.gunID, b.gunID, StringComparison.Ordinal);

    private PlayerController? PlayerOrWarn(string operation)
    {
        var player = GameManager.Instance?.Player;
        if (player is null)
        {
            Log.Warning($"GunManager.{operation}: there is no player in this level; the gun in hand did not change.");
        }

        return player;
    }
}
