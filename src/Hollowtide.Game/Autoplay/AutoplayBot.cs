using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// A player that plays a level through the on-screen controls only: presses start, walks on, turns to
/// the nearest threat, lines up with it and shoots, strikes when it is close, fetches pickups lying
/// near, and walks into the helicopter once it is there. When the fight gets hard (a crowd in reach, or
/// its health below half with a threat near) it spends a stored boost through the boost panel's buttons.
/// </summary>
public sealed class AutoplayBot : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Game;

    /// <summary>Threats farther than this are left alone and the bot walks on.</summary>
    public const float EngageDistance = 7.5f;

    /// <summary>Threats nearer than this get the melee strike.</summary>
    public const float StrikeDistance = 1.5f;

    /// <summary>Height difference the bot tolerates before stepping up or down to a threat's line.</summary>
    public const float LineTolerance = 0.25f;

    /// <summary>How near his goal along the street the soldier stops walking.</summary>
    public const float GoalTolerance = 0.2f;

    /// <summary>Pickups within this distance are fetched when no threat is near.</summary>
    public const float PickupDistance = 5f;

    /// <summary>Threats in reach at once that make a fight hard enough for a boost.</summary>
    public const int HardCrowd = 3;

    private const int BoostEveryFrames = 20;
    private const int ShootEveryFrames = 4;
    private const int StrikeEveryFrames = 8;
    private const int SearchEveryFrames = 5;
    private const int TapStartEveryFrames = 30;

    private readonly Runtime _runtime;
    private readonly SimulatedInput _input;
    private readonly List<Enemy> _enemies = [];
    private readonly List<ICanCollect> _pickups = [];
    private Enemy? _target;
    private Vector2? _pickup;
    private int _frame;
    private int _threatsNear;

    private AutoplayBot(Runtime runtime)
    {
        _runtime = runtime;
        _input = runtime.SimulatedInput();
    }

    /// <summary>Lets a bot play this game from now on; one per game.</summary>
    public static AutoplayBot Install(Runtime runtime)
    {
        if (runtime.GetSystem<AutoplayBot>() is { } existing)
        {
            return existing;
        }

        var bot = new AutoplayBot(runtime);
        runtime.AddSystem(bot);
        AdDecliner.Install(runtime);
        return bot;
    }

    /// <summary>A bot that is not run by the game itself: its owner (the monkey) runs it on the frames it chooses.</summary>
    internal static AutoplayBot Unscheduled(Runtime runtime) => new(runtime);

    // After the frame's updates: what it sets is read by the next frame.
    public void LateUpdate()
    {
        _frame++;
        var game = GameManager.Instance;
        if (game is null)
        {
            return;
        }

        if (game.State == GameState.Menu)
        {
            Release();
            if (_frame % TapStartEveryFrames == 0)
            {
                TapStart();
            }

            return;
        }

        if (game.State != GameState.Playing || game.Player is not { IsDestroyed: false } player || !player.GameObject.ActiveInHierarchy)
        {
            Release();
            return;
        }

        // A whole-scene search every few frames, and at once when the target falls.
        if (_frame % SearchEveryFrames == 0 || (_target is not null && !IsThreat(_target)))
        {
            _target = NearestThreat(player.Transform.Position);
        }

        var at = player.Transform.Position;
        if (_frame % BoostEveryFrames == 0)
        {
            UseBoostWhenHard(player);
        }

        if (_target is { } enemy && Vector2.Distance(Flat(enemy.Transform.Position), Flat(at)) <= EngageDistance)
        {
            Fight(player.isFacingRight, at, enemy.Transform.Position, AimLine(player, enemy));
        }
        else
        {
            WalkOn(at);
        }
    }

    /// <summary>
    /// The feet height from which a shot meets the middle of the enemy's body: a crawler lies below the muzzle of
    /// a soldier standing on its own line, so he steps down below it.
    /// </summary>
    private static float AimLine(PlayerController player, Enemy enemy)
    {
        var feet = player.Transform.Position.Y;
        var muzzleHeight = (player.playerSpineHelper?.GetFireWorldPoint().Y ?? feet) - feet;
        var body = enemy.GetComponent<BoxCollider2D>() is { } box ? box.Offset.Y : muzzleHeight;
        return enemy.Transform.Position.Y + body - muzzleHeight;
    }

    private void Fight(bool facingRight, Vector3 at, Vector3 threat, float aimLine)
    {
        var dx = threat.X - at.X;
        var wantRight = dx >= 0f;

        // A tap of the stick towards the threat turns the soldier; otherwise he holds his ground.
        _input.SetAxis("Horizontal", wantRight == facingRight ? 0f : (wantRight ? 1f : -1f));
        _input.SetAxis("Vertical", Push(aimLine - at.Y, LineTolerance));

        // Too close for the muzzle, which sits past a threat at arm's length: the blade instead.
        if (MathF.Abs(dx) < StrikeDistance)
        {
            if (_frame % StrikeEveryFrames == 0)
            {
                _input.PressButton("Melee");
            }

            return;
        }

        if (_frame % ShootEveryFrames == 0)
        {
            _input.PressButton("Shoot");
        }
    }

    private void WalkOn(Vector3 at)
    {
        var goalX = float.PositiveInfinity;
        var goalY = at.Y;
        if (HellicopterFinishPoint.Instance is { isShowing: true } helicopter)
        {
            var p = helicopter.Transform.Position;
            (goalX, goalY) = (p.X, p.Y);
        }

        if (NearestPickup(at) is { } pickup)
        {
            (goalX, goalY) = (pickup.X, pickup.Y);
        }

        // While a wave holds the camera its enemies come in at the view's edges: wait in the middle.
        if (CameraFollow.Instance is { } follow && (follow.Min.X != follow.limitLeft || follow.Max.X != follow.limitRight))
        {
            goalX = Math.Min(goalX, (follow.Min.X + follow.Max.X) * 0.5f);
        }

        _input.SetAxis("Horizontal", Push(goalX - at.X, GoalTolerance));
        _input.SetAxis("Vertical", Push(goalY - at.Y, LineTolerance));
    }

    /// <summary>
    /// The stick's push that brings the soldier <paramref name="way"/> nearer his goal without passing it: at a
    /// low frame rate a full push steps further than the tolerance is wide, and he would swing about the goal.
    /// </summary>
    private float Push(float way, float tolerance)
    {
        if (MathF.Abs(way) <= tolerance)
        {
            return 0f;
        }

        var fullStep = (GameManager.Instance?.Player?.moveSpeed ?? 0f) * _runtime.Time.DeltaTime;
        return fullStep <= 0f ? MathF.Sign(way) : Math.Clamp(way / fullStep, -1f, 1f);
    }

    private void Release()
    {
        _input.SetAxis("Horizontal", 0f);
        _input.SetAxis("Vertical", 0f);
    }

    private void TapStart()
    {
        if (MenuManager.Instance?.MissionInfor is not { ActiveInHierarchy: true } panel)
        {
            return;
        }

        var buttons = new List<Selectable>();
        panel.GetComponentsInChildren(buttons);
        foreach (var button in buttons)
        {
            if (button.interactable && button.IsActiveAndEnabled && button.GetComponent<RectWidget>() is { } rect)
            {
                _input.Tap(rect.ScreenRect.Center);
                return;
            }
        }
    }

    // One tap per call: the panel button first when the panel is closed, then the boost wanted.
    private void UseBoostWhenHard(PlayerController player)
    {
        var hard = _threatsNear >= HardCrowd || (_threatsNear > 0 && player.currentHealth < player.health * 0.5f);
        if (!hard || BoostItemUI.Instance is not { } boosts)
        {
            return;
        }

        Button? wanted = null;
        // The use buttons are hidden while the panel is closed: what counts here is whether they may be used.
        if (boosts.currentNumberOfArrows == NumberArrow.Single && boosts.DA_Button is { interactable: true })
        {
            wanted = boosts.DA_Button;
        }
        else if (boosts.currentEffect == WEAPON_EFFECT.NONE)
        {
            // The effect with more in store goes first, so both last.
            wanted = GlobalValue.ItemFreeze > GlobalValue.ItemPoison && boosts.FA_Button is { interactable: true } ? boosts.FA_Button
                : boosts.PA_Button is { interactable: true } ? boosts.PA_Button
                : boosts.FA_Button is { interactable: true } ? boosts.FA_Button : null;
        }

        var tap = wanted is null ? null : boosts.IsShown ? wanted : boosts.boostButton;
        if (tap?.GameObject.GetComponent<RectWidget>() is { } rect && Usable(tap))
        {
            _input.Tap(rect.ScreenRect.Center);
        }
    }

    private static bool Usable(Button? button) => button is { interactable: true, IsActiveAndEnabled: true } && button.GameObject.ActiveInHierarchy;

    private Vector2? NearestPickup(Vector3 from)
    {
        if (_frame % SearchEveryFrames != 0 && _pickup is null)
        {
            return null;
        }

        if (_frame % SearchEveryFrames == 0)
        {
            _pickup = null;
            var best = PickupDistance * PickupDistance;
            _runtime.FindObjectsOfType(_pickups);
            foreach (var item in _pickups)
            {
                if (item is not Component { IsActiveAndEnabled: true } component)
                {
                    continue;
                }

                var p = component.Transform.Position;
                var d = Vector2.DistanceSquared(Flat(p), Flat(from));
                if (d < best)
                {
                    (best, _pickup) = (d, Flat(p));
                }
            }
        }

        return _pickup;
    }

    private Enemy? NearestThreat(Vector3 from)
    {
        Enemy? nearest = null;
        var best = float.MaxValue;
        _threatsNear = 0;
        _runtime.FindObjectsOfType(_enemies);
        foreach (var enemy in _enemies)
        {
            if (!IsThreat(enemy))
            {
                continue;
            }

            var d = Vector2.DistanceSquared(Flat(enemy.Transform.Position), Flat(from));
            _threatsNear += d <= EngageDistance * EngageDistance ? 1 : 0;
            if (d < best)
            {
                (best, nearest) = (d, enemy);
            }
        }

        return nearest;
    }

    private static bool IsThreat(Enemy enemy) =>
        !enemy.IsDestroyed && enemy.IsActiveAndEnabled && enemy.enemyState != ENEMYSTATE.DEATH && enemy.currentHealth > 0;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
