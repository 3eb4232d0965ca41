using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Menus;

/// <summary>The popup that tells the player the coins are short.</summary>
public sealed class NotEnoughCoins : Behaviour
{
    public GameObject? Panel;

    /// <summary>The popup of the scene loaded now, or none.</summary>
    public static NotEnoughCoins? Instance => RunSingleton<NotEnoughCoins>.Get();

    /// <summary>True while the popup shows.</summary>
    public bool IsShown => Panel?.ActiveSelf ?? false;

    public void ShowUp() => Panel?.SetActive(true);

    public void Close()
    {
        SoundManager.Click();
        Panel?.SetActive(false);
    }

    protected override void Awake() => RunSingleton<NotEnoughCoins>.Set(this);

    protected override void Start() => Panel?.SetActive(false);

    protected override void OnDestroy() => RunSingleton<NotEnoughCoins>.Clear(this);
}
