using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Menus;

/// <summary>
/// One gun's card in the shop: its picture and name, the unlock price while it is locked, its damage now
/// and after the next step, the next step's price (or "MAX") and one dot per upgrade step.
/// </summary>
public sealed class ShopCharacterUpgrade : Behaviour, ILanguageListener
{
    /// <summary>The string-table key of what the price shows once the last step is reached ("MAX").</summary>
    public const string MaxKey = "shop.max";

    public GunTypeID? gunID;

    /// <summary>The gun's picture.</summary>
    public Image? icon;

    public Label? nameTxt;

    public Label? currentRangeDamage;

    /// <summary>Damage after the next upgrade, "-> 31".</summary>
    public Label? upgradeRangeDamageStep;

    /// <summary>Price of the next upgrade, or "MAX".</summary>
    public Label? price;

    /// <summary>Cover shown while the gun is locked.</summary>
    public GameObject? lockedObj;

    public Label? unlockPriceTxt;

    /// <summary>The first progress dot, and the template of the others.</summary>
    public GameObject? dot;

    /// <summary>Parent of the dots made from <see cref="dot"/>.</summary>
    public GameObject? dotHoder;

    /// <summary>Canvas units between one dot and the next.</summary>
    public float dotSpacing = 26f;

    public string dotImageOn = "";
    public string dotImageOff = "";

    /// <summary>Colour of a price the player cannot pay yet; a price within reach keeps its label's own colour.</summary>
    public Color shortColor = new(0.55f, 0.1f, 0.08f, 1f);

    [RuntimeState]
    public List<Image> upgradeDots = [];

    /// <summary>The gun has no further step to sell.</summary>
    [RuntimeState]
    public bool isMax;

    private PurchaseGuard _guard;
    private Color _priceColor;
    private Color _unlockColor;

    /// <summary>
    /// No further step to sell: the last step is reached, or the stored step lies outside the ladder (the
    /// gun then reads as fully upgraded rather than selling a step that cannot be given).
    /// </summary>
    public static bool IsMaxFor(GunTypeID gun) => !gun.CanUpgrade;

    /// <summary>Upgrade button: buys the next step.</summary>
    public void Upgrade()
    {
        if (gunID is not { } gun || IsMaxFor(gun) || !gun.isUnlocked || !_guard.TryEnter(Time))
        {
            return;
        }

        var cost = gun.NextUpgradePrice;
        var coins = GlobalValue.SavedCoins;
        if (coins < cost)
        {
            SoundManager.PlaySfx(SoundManager.Instance?.soundNotEnoughCoin);
            return;
        }

        GlobalValue.SavedCoins = coins - cost;
        SoundManager.PlaySfx(SoundManager.Instance?.soundUpgrade);
        gun.UpgradeCharacter();
        isMax = IsMaxFor(gun);
        UpdateParameter();
    }

    /// <summary>Unlock button: buys the gun, or shows the not-enough-coins popup without charging.</summary>
    public void UnlockPrice()
    {
        if (gunID is not { } gun || gun.isUnlocked || !_guard.TryEnter(Time))
        {
            return;
        }

        var coins = GlobalValue.SavedCoins;
        if (coins >= gun.unlockPrice)
        {
            SoundManager.PlaySfx(SoundManager.Instance?.soundUnlockGun);
            GlobalValue.SavedCoins = coins - gun.unlockPrice;
            gun.isUnlocked = true;
            UpdateParameter();
            return;
        }

        NotEnoughCoins.Instance?.ShowUp();
    }

    public void OnLanguageChanged() => UpdateParameter();

    /// <summary>Shows the gun as it stands now.</summary>
    public void UpdateParameter()
    {
        if (gunID is not { } gun)
        {
            return;
        }

        // The gun's step may have changed elsewhere since (another card, erased progress, the test buttons).
        isMax = IsMaxFor(gun);
        lockedObj?.SetActive(!gun.isUnlocked);
        SetText(unlockPriceTxt, "$" + gun.unlockPrice.ToString(CultureInfo.InvariantCulture));
        SetText(currentRangeDamage, gun.UpgradeRangeDamage.ToString(CultureInfo.InvariantCulture));
        if (isMax)
        {
            upgradeRangeDamageStep?.GameObject.SetActive(false);
            SetText(price, GameText.Get(MaxKey));
        }
        else
        {
            var next = gun.UpgradeSteps[gun.CurrentUpgrade + 1];
            upgradeRangeDamageStep?.GameObject.SetActive(true);
            SetText(price, "$" + next.price.ToString(CultureInfo.InvariantCulture));
            SetText(upgradeRangeDamageStep, "-> " + next.damage.ToString(CultureInfo.InvariantCulture));
        }

        // A step outside the ladder reads as fully upgraded, so every dot is lit.
        SetDots(gun.CurrentUpgrade < 0 ? gun.UpgradeSteps.Length : gun.CurrentUpgrade + 1);
    }

    /// <summary>Lights the first <paramref name="number"/> dots.</summary>
    public void SetDots(int number)
    {
        for (var i = 0; i < upgradeDots.Count; i++)
        {
            upgradeDots[i].sprite = i < number ? dotImageOn : dotImageOff;
        }
    }

    protected override void Start()
    {
        if (gunID is not { } gun)
        {
            Log.Error($"ShopCharacterUpgrade on '{GameObject.Path}': no gun set; the card stays empty.");
            return;
        }

        if (icon is not null && gun.icon.Length > 0)
        {
            icon.sprite = gun.icon;
        }

        BuildDots(gun.UpgradeSteps.Length);
        isMax = IsMaxFor(gun);
        UpdateParameter();
        _priceColor = price?.color ?? Color.White;
        _unlockColor = unlockPriceTxt?.color ?? Color.White;
    }

    // A price out of reach shows so before the press: coins change in other cards and panels.
    protected override void Update()
    {
        if (gunID is not { } gun)
        {
            return;
        }

        var coins = GlobalValue.SavedCoins;
        if (price is not null)
        {
            price.color = isMax || coins >= gun.NextUpgradePrice ? _priceColor : shortColor;
        }

        if (unlockPriceTxt is not null)
        {
            unlockPriceTxt.color = coins >= gun.unlockPrice ? _unlockColor : shortColor;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    private void BuildDots(int steps)
    {
        upgradeDots.Clear();
        if (dot?.GetComponent<Image>() is not { } first)
        {
            return;
        }

        upgradeDots.Add(first);
        var firstPosition = dot.GetComponent<RectWidget>()?.anchoredPosition ?? default;
        for (var i = 1; i < steps; i++)
        {
            var copy = Instantiate(dot, (dotHoder ?? dot.Transform.Parent?.GameObject ?? dot).Transform);
            if (copy.GetComponent<RectWidget>() is { } rect)
            {
                rect.anchoredPosition = firstPosition with { X = firstPosition.X + dotSpacing * i };
            }

            if (copy.GetComponent<Image>() is { } image)
            {
                upgradeDots.Add(image);
            }
        }
    }
}
