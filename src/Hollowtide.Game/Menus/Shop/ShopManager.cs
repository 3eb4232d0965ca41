using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Menus;

/// <summary>The shop's tabs: one panel shown at a time, its tab button marked.</summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>One panel per tab, in tab order.</summary>
    public GameObject[] shopPanels = [];

    public string buttonActiveImage = "";
    public string buttonInActiveImage = "";

    /// <summary>Tab button images of panels 0, 1 and 2.</summary>
    public Image? upgradeBut;

    public Image? upgradeWallBtn;
    public Image? buyCoinBut;

    /// <summary>Index of the panel shown; −1 before the shop starts.</summary>
    public int CurrentPanel { get; private set; } = -1;

    /// <summary>Tab button: shows <paramref name="panel"/> if it is one of the shop's; always clicks.</summary>
    public void SwichPanel(GameObject panel)
    {
        var index = Array.IndexOf(shopPanels, panel);
        if (index >= 0)
        {
            DisableObj();
            ActivePanel(panel);
            SetActiveBut(index);
            CurrentPanel = index;
        }

        SoundManager.Click();
    }

    public void ActivePanel(GameObject panel) => panel?.SetActive(true);

    public void DisableObj()
    {
        foreach (var panel in shopPanels)
        {
            panel?.SetActive(false);
        }
    }

    /// <summary>Marks tab <paramref name="i"/> (0 to 2); any other value leaves every tab unmarked.</summary>
    public void SetActiveBut(int i)
    {
        Image?[] tabs = [upgradeBut, upgradeWallBtn, buyCoinBut];
        for (var t = 0; t < tabs.Length; t++)
        {
            if (tabs[t] is { } tab)
            {
                tab.sprite = t == i ? buttonActiveImage : buttonInActiveImage;
            }
        }
    }

    protected override void Start()
    {
        DisableObj();
        if (shopPanels.Length > 0)
        {
            ActivePanel(shopPanels[0]);
            CurrentPanel = 0;
        }

        SetActiveBut(0);
    }
}
