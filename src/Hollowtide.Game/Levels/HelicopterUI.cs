using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>Points to the helicopter from the screen's left or right edge while it is present but far off-screen.</summary>
public sealed class HelicopterUI : Behaviour
{
    /// <summary>How far from the camera's centre the helicopter must be before a pointer shows.</summary>
    public const float ShowDistance = 5f;

    public GameObject? helicopterLeft;
    public GameObject? helicopterRight;

    /// <summary>Which pointers show for these positions: left, right, or neither.</summary>
    public static (bool Left, bool Right) Pointers(bool showing, float helicopterX, float playerX, float cameraX)
    {
        if (!showing || MathF.Abs(helicopterX - cameraX) <= ShowDistance)
        {
            return (false, false);
        }

        return (helicopterX < playerX, helicopterX > playerX);
    }

    protected override void Update()
    {
        var helicopter = HellicopterFinishPoint.Instance;
        var player = GameManager.Instance?.Player;
        var (left, right) = helicopter is null || player is null
            ? (false, false)
            : Pointers(helicopter.isShowing, helicopter.Transform.Position.X, player.Transform.Position.X, LevelView.Centre(Runtime).X);
        SetActive(helicopterLeft, left);
        SetActive(helicopterRight, right);
    }

    private static void SetActive(GameObject? obj, bool active)
    {
        if (obj is not null && obj.ActiveSelf != active)
        {
            obj.SetActive(active);
        }
    }
}
