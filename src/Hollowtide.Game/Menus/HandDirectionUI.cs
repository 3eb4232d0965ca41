using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Menus;

/// <summary>The walk-on hand: each time it shows, the hand on the helicopter's side of the player.</summary>
public sealed class HandDirectionUI : Behaviour
{
    public GameObject? leftHand;
    public GameObject? rightHand;

    protected override void OnEnable()
    {
        if (GameManager.Instance is not { } game || HellicopterFinishPoint.Instance is not { } helicopter || game.Player is not { } player)
        {
            return;
        }

        var helicopterX = helicopter.Transform.Position.X;
        var playerX = player.Transform.Position.X;
        leftHand?.SetActive(helicopterX < playerX);
        rightHand?.SetActive(helicopterX > playerX);
    }
}
