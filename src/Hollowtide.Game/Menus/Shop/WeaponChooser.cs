using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;
using Hollowtide.Game.Run;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The weapon choice opened by a level button: shows the gun picked for each of the two slots, picks one
/// where none is, and starts the level.
/// </summary>
public sealed class WeaponChooser : Behaviour
{
    /// <summary>Pictures of the picked type-A and type-B guns.</summary>
    public Image? gunTypeA;

    public Image? gunTypeB;

    /// <summary>The guns of each slot, in display order.</summary>
    public GunTypeID[] listGunA = [];

    public GunTypeID[] listGunB = [];

    /// <summary>Names the level about to be played, in the player's language ("Niveau 3").</summary>
    public Label? levelTxt;

    [RuntimeState]
    public bool hasGunA;

    [RuntimeState]
    public bool hasGunB;

    /// <summary>The weapon choice of the scene loaded now, or none.</summary>
    public static WeaponChooser? Instance => RunSingleton<WeaponChooser>.Get();

    /// <summary>Shows <paramref name="gunID"/> in its slot's picture.</summary>
    public void SetGun(GunTypeID gunID)
    {
        var face = gunID.gunType == GUNTYPE.typeB ? gunTypeB : gunTypeA;
        if (face is not null && gunID.icon.Length > 0)
        {
            face.sprite = gunID.icon;
        }
    }

    /// <summary>Play button: loads the level scene behind the menu's progress bar.</summary>
    public void PlayGame()
    {
        SoundManager.Click();
        MainMenuHomeScene.Instance?.LoadScene();
    }

    protected override void Awake() => RunSingleton<WeaponChooser>.Set(this);

    protected override void OnEnable()
    {
        if (levelTxt is not null)
        {
            levelTxt.text = MenuManager.LevelText(GameLanguage.Current, GlobalValue.levelPlaying);
        }
    }

    protected override void OnDestroy() => RunSingleton<WeaponChooser>.Clear(this);

    protected override void Update()
    {
        if (!hasGunA)
        {
            hasGunA = ShowPicked(listGunA);
            if (!hasGunA && listGunA.Length > 0 && listGunA[0] is { } first)
            {
                // The first gun of the slot, even a locked one: the content lists an owned gun first.
                SetGun(first);
                GlobalValue.pickGun(first.gunType, first.gunID);
            }
        }

        if (!hasGunB)
        {
            hasGunB = ShowPicked(listGunB);
            if (!hasGunB)
            {
                foreach (var gun in listGunB)
                {
                    if (gun is { isUnlocked: true })
                    {
                        SetGun(gun);
                        GlobalValue.pickGun(gun.gunType, gun.gunID);
                        GunManager.Instance?.ResetPlayerCarryGun();
                    }
                }
            }
        }
    }

    private bool ShowPicked(GunTypeID[] guns)
    {
        var found = false;
        foreach (var gun in guns)
        {
            if (gun is not null && GlobalValue.isPicked(gun.gunType, gun.gunID))
            {
                found = true;
                SetGun(gun);
            }
        }

        return found;
    }
}
