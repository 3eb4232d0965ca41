using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;
using Hollowtide.Game.Tests.Player;

namespace Hollowtide.Game.Tests;

/// <summary>
/// A level for grenades, rockets, barrels and zones: named physics layers, a recorded sound manager with
/// its not-enough-coins and click sounds, a game manager, and a pool holding the given templates.
/// </summary>
internal sealed class CombatLevel
{
    public const int EnemyLayer = 2;
    public const int GroundLayer = 3;
    public const int ThrownLayer = 4;

    public static readonly AudioClip NotEnoughCoins = Clip("not_enough_coins");
    public static readonly AudioClip ClickSound = Clip("click");

    public CombatLevel(params (GameObject Template, int Count)[] pooled)
    {
        Game = new GameFixture();
        Runtime.Physics().SetLayerNames(["Default", "Player", "Enemy", "Ground", "Projectile"]);
        Audio = AudioSystem.Install(Runtime).Recording!;
        Game.Spawn<SoundManager>("SoundManager", m => (m.soundNotEnoughCoin, m.soundClick) = (NotEnoughCoins, ClickSound));
        Manager = Game.Spawn<GameManager>("GameManager");
        Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = ([.. pooled.Select(e => e.Template)], [.. pooled.Select(e => e.Count)]));
        Game.Step();
        Audio.ClearEvents();
    }

    public GameFixture Game { get; }

    public Runtime Runtime => Game.Runtime;

    public RecordingAudioBackend Audio { get; }

    public GameManager Manager { get; }

    public static AudioClip Clip(string name) => new(name, new float[50], sampleRate: 1000);

    /// <summary>How often <paramref name="clip"/> has started playing (sounds start on the frame after they are asked for).</summary>
    public int Plays(AudioClip clip) => Audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip.Name);

    /// <summary>A solid box with a damage probe (unless told otherwise) centred at <paramref name="centre"/>.</summary>
    public DamageProbe? Target(Vector2 centre, float size = 1f, int layer = EnemyLayer, bool receiver = true)
    {
        var obj = Box(centre, size, layer);
        return receiver ? obj.AddComponent<DamageProbe>() : null;
    }

    /// <summary>A solid square box on <paramref name="layer"/>.</summary>
    public GameObject Box(Vector2 centre, float size, int layer)
    {
        var obj = Runtime.CreateObject("Box");
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(centre, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return obj;
    }

    /// <summary>
    /// An enemy standing at <paramref name="at"/> on the enemy layer, with a kinematic body and a 0.6 by 1.6
    /// box from its feet up, started; plenty of health unless told otherwise.
    /// </summary>
    public RecordingEnemy Enemy(Vector2 at, int health = 1000, Action<RecordingEnemy>? configure = null)
    {
        var obj = Runtime.CreateObject("Enemy");
        obj.SetActive(false);
        obj.Layer = EnemyLayer;
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = obj.AddComponent<BoxCollider2D>();
        (box.Size, box.Offset) = (new Vector2(0.6f, 1.6f), new Vector2(0f, 0.8f));
        var enemy = obj.AddComponent<RecordingEnemy>();
        enemy.health = health;
        configure?.Invoke(enemy);
        obj.SetActive(true);
        return enemy;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(double seconds) => Game.Host.RunGameSeconds(seconds);
}

/// <summary>Marks an effect template, so a test can find its copies.</summary>
public sealed class FxMark : Component
{
}

/// <summary>The main camera over a 16:9 screen of 1280×720 pixels, showing 5 units above and below its centre.</summary>
internal sealed class TestView
{
    private readonly Camera _camera;

    public TestView(Runtime runtime)
    {
        var obj = runtime.CreateObject("Main Camera");
        obj.Tag = Camera.MainTag;
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = obj.AddComponent<Camera>();
        _camera.orthographicSize = 5f;
    }

    public Vector2 Centre
    {
        get => new(_camera.Transform.Position.X, _camera.Transform.Position.Y);
        set => _camera.Transform.Position = new Vector3(value, -10f);
    }

    /// <summary>The screen pixel (y down) over <paramref name="world"/>.</summary>
    public Vector2 ToScreen(Vector2 world)
    {
        var p = _camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Controllers with the parameters props answer to, each on a still state.</summary>
internal static class PropControllers
{
    /// <summary>Idle, and "Hit" entered from any state by the trigger "hit".</summary>
    public static readonly Hollowtide.Engine.Animation.AnimatorController Barrel = new(
        "barrel_probe",
        [new("hit", Hollowtide.Engine.Animation.AnimatorParameterType.Trigger)],
        [
            new("Idle", new Hollowtide.Engine.Animation.AnimationClip("Idle", 1f, loop: true)),
            new("Hit", new Hollowtide.Engine.Animation.AnimationClip("Hit", 1f, loop: true)),
        ],
        [new(1, [new(0, Hollowtide.Engine.Animation.ConditionMode.Trigger)]) { CanTransitionToSelf = true }]);

    /// <summary>One still state and the bool "isActivating".</summary>
    public static readonly Hollowtide.Engine.Animation.AnimatorController Zone = new(
        "zone_probe",
        [new("isActivating", Hollowtide.Engine.Animation.AnimatorParameterType.Bool)],
        [new("Idle", new Hollowtide.Engine.Animation.AnimationClip("Idle", 1f, loop: true))],
        []);
}

/// <summary>An enemy that writes down, with the game time, every hit and status effect it is given, then takes them as any enemy does.</summary>
public sealed class RecordingEnemy : Hollowtide.Game.Enemies.Enemy
{
    public readonly List<(double Time, float Damage, object? Instigator, Hollowtide.Game.Enemies.WEAPON_EFFECT Effect)> hits = [];
    public readonly List<(double Time, float Seconds)> freezes = [];
    public readonly List<(double Time, float Damage, float Seconds)> poisons = [];

    public override void TakeDamage(float damage, Vector2 force, Vector2 hitPoint, object? instigator, Hollowtide.Game.Enemies.BODYPART bodyPart, Hollowtide.Game.Enemies.WeaponEffect? weaponEffect, Hollowtide.Game.Enemies.WEAPON_EFFECT forceEffect)
    {
        hits.Add((Time.Time, damage, instigator, weaponEffect?.effectType ?? Hollowtide.Game.Enemies.WEAPON_EFFECT.NONE));
        base.TakeDamage(damage, force, hitPoint, instigator, bodyPart, weaponEffect, forceEffect);
    }

    public override void Freeze(float time, object? instigator)
    {
        freezes.Add((Time.Time, time));
        base.Freeze(time, instigator);
    }

    public override void Poison(float damage, float time, object? instigator)
    {
        poisons.Add((Time.Time, damage, time));
        base.Poison(damage, time, instigator);
    }
}

/// <summary>Counts the activations of its object (a pooled effect's showings).</summary>
public sealed class ShowCounter : Component
{
    public int shown;

    protected override void OnEnable() => shown++;
}
