using System.Globalization;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>One boost item's card in the shop: its name, the units per purchase, the price and the stock owned.</summary>
public sealed class ShopItemReward : Behaviour, ILanguageListener
{
    /// <summary>The string-table key of the item's name, e.g. "shop.double_shot".</summary>
    public string itemName = "";

    public ItemType itemType = ItemType.DoubleArrow;

    /// <summary>Units added per purchase.</summary>
    public int rewardedUnit = 1;

    public Label? nameTxt;
    public Label? rewardedAmountTxt;
    public Label? currentAmountTxt;
    public Label? coinTxt;

    public int coinPrice = 1;

    /// <summary>Colour of the price while the player cannot pay it; within reach it keeps its label's own colour.</summary>
    public Color shortColor = new(0.55f, 0.1f, 0.08f, 1f);

    private PurchaseGuard _guard;
    private Color _priceColor;

    /// <summary>The stock of <paramref name="type"/>.</summary>
    public static int Stock(ItemType type) => type switch
    {
        ItemType.Posion => GlobalValue.ItemPoison,
        ItemType.Freeze => GlobalValue.ItemFreeze,
        _ => GlobalValue.ItemDoubleArrow,
    };

    /// <summary>Buy button: one lot for coins.</summary>
    public void UseCoin()
    {
        if (!_guard.TryEnter(Time))
        {
            return;
        }

        var coins = GlobalValue.SavedCoins;
        if (coins >= coinPrice)
        {
            GlobalValue.SavedCoins = coins - coinPrice;
            DoReward();
            return;
        }

        // The popup offers a video for coins, so it opens only when a video is there to watch.
        SoundManager.PlaySfx(SoundManager.Instance?.soundNotEnoughCoin);
        if (AdsManager.Instance is { } ads && ads.isRewardedAdReady())
        {
            NotEnoughCoins.Instance?.ShowUp();
        }
    }

    public void DoReward()
    {
        AddStock(rewardedUnit);
        UpdateAmount();
        SoundManager.PlaySfx(SoundManager.Instance?.soundPurchased);
    }

    public void UpdateAmount()
    {
        if (currentAmountTxt is not null)
        {
            currentAmountTxt.text = GameText.Format("shop.owned", Stock(itemType));
        }
    }

    protected override void Start()
    {
        UpdateAmount();
        if (rewardedAmountTxt is not null)
        {
            rewardedAmountTxt.text = "x" + rewardedUnit.ToString(CultureInfo.InvariantCulture);
        }

        if (coinTxt is not null)
        {
            coinTxt.text = coinPrice.ToString(CultureInfo.InvariantCulture);
            _priceColor = coinTxt.color;
        }

        ShowName();
    }

    public void OnLanguageChanged()
    {
        UpdateAmount();
        ShowName();
    }

    private void ShowName()
    {
        if (nameTxt is not null)
        {
            nameTxt.text = GameText.Get(itemName);
        }
    }

    protected override void OnEnable() => UpdateAmount();

    protected override void Update()
    {
        if (coinTxt is not null)
        {
            coinTxt.color = GlobalValue.SavedCoins >= coinPrice ? _priceColor : shortColor;
        }
    }

    private void AddStock(int units)
    {
        switch (itemType)
        {
            case ItemType.Posion:
                GlobalValue.ItemPoison += units;
                break;
            case ItemType.Freeze:
                GlobalValue.ItemFreeze += units;
                break;
            default:
                GlobalValue.ItemDoubleArrow += units;
                break;
        }
    }
}
