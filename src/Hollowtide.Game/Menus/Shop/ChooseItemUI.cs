using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Menus;

/// <summary>One gun button of the weapon choice: picks the gun when it is owned, leads to the shop while it is locked.</summary>
public sealed class ChooseItemUI : Behaviour
{
    /// <summary>Colour of the pick mark on the picked gun of its slot, and on the others.</summary>
    public static readonly Color PickedColor = Color.White;

    public static readonly Color NotPickedColor = Color.Black;

    public Image? icon;

    public GunTypeID? gunID;

    /// <summary>Shown while the gun is locked; it leads to the shop.</summary>
    public GameObject? unlockBtn;

    /// <summary>The pick mark.</summary>
    public Image? pick;

    [RuntimeState]
    public Button? ownerButton;

    /// <summary>Picks this gun for its slot.</summary>
    public void SetGun()
    {
        if (gunID is not { } gun)
        {
            return;
        }

        SoundManager.PlaySfx(SoundManager.Instance?.chooseGun);
        GlobalValue.pickGun(gun.gunType, gun.gunID);
        GunManager.Instance?.ResetPlayerCarryGun();
        WeaponChooser.Instance?.SetGun(gun);
    }

    public void OpenShop() => MainMenuHomeScene.Instance?.OpenShop(true);

    protected override void Awake() => ownerButton = GetComponent<Button>();

    protected override void Start()
    {
        if (icon is not null && gunID is { icon.Length: > 0 } gun)
        {
            icon.sprite = gun.icon;
        }
    }

    protected override void Update()
    {
        if (gunID is not { } gun)
        {
            return;
        }

        var unlocked = gun.isUnlocked;
        if (ownerButton is not null)
        {
            ownerButton.interactable = unlocked;
        }

        unlockBtn?.SetActive(!unlocked);
        if (pick is not null)
        {
            pick.GameObject.SetActive(unlocked);
            pick.color = GlobalValue.isPicked(gun.gunType, gun.gunID) ? PickedColor : NotPickedColor;
        }
    }
}
