using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Tests.Player;

/// <summary>
/// A playing level in miniature: game manager, gun manager carrying the given guns, and the player with
/// its melee weapon and muzzle, started and past the first gun-change lock.
/// </summary>
internal sealed class PlayerRig
{
    // The soldier's parameters on a single still state: enough to read what the player sets.
    private static readonly AnimatorController s_controller = new(
        "soldier_probe",
        [
            new("speed", AnimatorParameterType.Float),
            .. new[] { "shoot", "swap-gun", "melee-attack", "reload", "hurt", "dead" }.Select(n => new AnimatorParameter(n, AnimatorParameterType.Trigger)),
            new("reloading", AnimatorParameterType.Bool),
            new("isReloadPerShootNeeded", AnimatorParameterType.Bool),
        ],
        [new AnimatorState("Idle", new AnimationClip("Idle", 1f, loop: true))],
        []);

    private PlayerRig(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public GameManager Manager { get; private set; } = null!;

    public GunManager Guns { get; private set; } = null!;

    public PlayerController Player { get; private set; } = null!;

    public PlayerMeleeWeapon Melee => Player.playerMeleeWeapon!;

    public SimulatedInput Input => Game.Runtime.SimulatedInput();

    public GunTypeID Gun => Player.gunTypeID!;

    /// <summary>A gun record as a template would hold it; pass them to <c>Create</c>.</summary>
    public static GunTypeID GunRecord(string id, Action<GunTypeID>? configure = null)
    {
        var template = GameFixture.Template<GunTypeID>(id, g =>
        {
            g.gunID = id;
            g.UpgradeSteps = [new UpgradeStep { price = 0, damage = 40 }];
            configure?.Invoke(g);
        });
        return template.GetComponent<GunTypeID>()!;
    }

    public static PlayerRig Create(params GunTypeID[] guns) => Create(null, guns);

    public static PlayerRig Create(Action<PlayerController>? configure, params GunTypeID[] guns)
    {
        var rig = new PlayerRig(new GameFixture());
        var game = rig.Game;
        game.Runtime.SimulatedInput();
        rig.Manager = game.Spawn<GameManager>("GameManager");
        rig.Guns = game.Spawn<GunManager>("GunManager", m => m.listGun = [.. guns]);

        var obj = game.Runtime.CreateObject("Player");
        obj.SetActive(false);
        obj.AddComponent(new Animator { controller = s_controller });
        obj.AddComponent(new PlayerMeleeWeapon());
        var muzzle = game.Runtime.CreateObject("Muzzle", obj.Transform);
        muzzle.Transform.LocalPosition = new System.Numerics.Vector3(0.8f, 0.5f, 0f);
        obj.AddComponent(new PlayerSpineHelper { firePointObj = muzzle.Transform });
        var player = new PlayerController
        {
            targetLayer = LayerMask.Of(Targets.EnemyLayer),
            blockWayLayerMask = LayerMask.Of(Targets.WallLayer),
        };
        configure?.Invoke(player);
        obj.AddComponent(player);
        obj.SetActive(true);
        rig.Player = player;

        rig.Manager.StartGame();
        game.Host.RunGameSeconds(PlayerController.GunChangeLock + 0.05);
        return rig;
    }

    /// <summary>The muzzle in world space, as the player's rays see it.</summary>
    public System.Numerics.Vector2 Muzzle => Player.playerSpineHelper!.GetFireWorldPoint();

    public void Seconds(double seconds) => Game.Host.RunGameSeconds(seconds);

    public void Step(int frames = 1) => Game.Step(frames);
}
