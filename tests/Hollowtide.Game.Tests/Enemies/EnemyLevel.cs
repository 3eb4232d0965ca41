using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Engine.Physics;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;
using Hollowtide.Game.Tests.Menus;

namespace Hollowtide.Game.Tests.Enemies;

/// <summary>What the floating-text service showed, in order; shared by every copy of the text template.</summary>
internal sealed class TextLog : IAsset
{
    public List<(string Text, Color Color, Vector2 At)> Shown { get; } = [];

    /// <summary>Off for allocation counts: the log itself grows.</summary>
    public bool Recording { get; set; } = true;

    public string Name => "texts";

    public IEnumerable<string> Texts => Shown.Select(s => s.Text);
}

/// <summary>Writes the text its copy was given into the log, each time the copy is handed out.</summary>
public sealed class TextRecorder : Component
{
    public object? log;

    protected override void OnEnable()
    {
        // The pool's own copies wake empty when it fills; only texts handed out count.
        if (log is TextLog { Recording: true } texts && GetComponent<FloatingText>() is { floatingText: { text.Length: > 0 } label } text)
        {
            texts.Shown.Add((label.text, label.color, text.currentPos));
        }
    }
}

/// <summary>A pooled effect that counts its handouts and switches itself off after one frame, ready for the next.</summary>
public sealed class Flash : Behaviour
{
    [RuntimeState]
    public int enables;

    protected override void OnEnable() => enables++;

    protected override void Update() => GameObject.SetActive(false);
}

/// <summary>A health bar that remembers every value it was shown.</summary>
public sealed class BarProbe : Component, IHealthBar
{
    [RuntimeState]
    public List<float> values = [];

    /// <summary>Off for allocation counts: the list itself grows.</summary>
    [RuntimeState]
    public bool recording = true;

    [RuntimeState]
    public Transform? target;

    public void Init(Transform follow, Vector3 offset) => target = follow;

    public void UpdateValue(float fraction)
    {
        if (recording)
        {
            values.Add(fraction);
        }
    }
}

/// <summary>
/// A playing level for enemies: game manager, sound manager with a recording backend, floating texts with a
/// log, the "HealthBar" template, a pool of effect probes, and a player standing at the origin.
/// </summary>
internal sealed class EnemyLevel
{
    public const int PlayerLayer = 1;
    public const int EnemyLayer = 2;
    public const int GroundLayer = 3;

    public static readonly AudioClip HitSound = new("enemy_hit", new float[10], sampleRate: 1000);
    public static readonly AudioClip DieSound = new("enemy_die", new float[10], sampleRate: 1000);
    public static readonly AudioClip StrikeSound = new("strike", new float[10], sampleRate: 1000);

    public EnemyLevel(bool withPlayer = true)
    {
        Game = new GameFixture();
        Game.Runtime.SimulatedInput();
        Audio = AudioSystem.Install(Game.Runtime).Recording!;
        Game.Runtime.Resources.Add("HealthBar", GameFixture.Template<BarProbe>("HealthBar"));

        var text = FloatingTextFixture.BuildTemplate();
        text.AddComponent(new TextRecorder { log = Texts });
        Game.Spawn<SpawnSystemHelper>("Pool", p => (p.objectsToPreload, p.objectsToPreloadTimes) = (
            [text, Spark, Puddle, Pieces[0], Pieces[1], Removal, Frozen],
            [16, 8, 16, 4, 4, 2, 2]));

        var menu = Game.Runtime.CreateObject("Menu");
        menu.SetActive(false);
        menu.AddComponent<Canvas>();
        menu.AddComponent<FloatingTextManager>().FloatingText = text;
        menu.SetActive(true);

        Game.Spawn<SoundManager>("SoundManager");
        Manager = Game.Spawn<GameManager>("GameManager");
        if (withPlayer)
        {
            var player = Game.Runtime.CreateObject("Player");
            player.Layer = PlayerLayer;
            player.SetActive(false);
            player.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 1.6f);
            Player = player.AddComponent<PlayerController>();

            // The band is a test's business here: the player stays where it is put.
            (Player.limitAbovePos, Player.limitBelowPos) = (1000f, -1000f);
            player.SetActive(true);
        }

        Game.Step();
        Manager.StartGame();
    }

    public GameFixture Game { get; }

    public RecordingAudioBackend Audio { get; }

    public GameManager Manager { get; }

    public PlayerController? Player { get; }

    public TextLog Texts { get; } = new();

    public GameObject Spark { get; } = GameFixture.Template<Flash>("Spark");

    public GameObject Puddle { get; } = GameFixture.Template<Flash>("Puddle");

    public GameObject[] Pieces { get; } = [GameFixture.Template<Flash>("Piece1"), GameFixture.Template<Flash>("Piece2")];

    public GameObject Removal { get; } = GameFixture.Template<Flash>("Removal");

    public GameObject Frozen { get; } = GameFixture.Template<Flash>("Frozen");

    public Runtime Runtime => Game.Runtime;

    /// <summary>Pool copies of <paramref name="template"/> now showing.</summary>
    public List<GameObject> Showing(GameObject template) =>
        [.. Runtime.FindObjectsOfType<Flash>().Select(c => c.GameObject).Where(o => o.Name == template.Name)];

    /// <summary>Every pool copy of <paramref name="template"/>, showing or not.</summary>
    public List<GameObject> Copies(GameObject template) =>
        [.. Runtime.FindObjectsOfType<Flash>(includeInactive: true).Select(c => c.GameObject).Where(o => o.Name == template.Name)];

    /// <summary>How often the pool handed out copies of <paramref name="template"/> (not counting its filling).</summary>
    public int Handouts(GameObject template)
    {
        var copies = Runtime.FindObjectsOfType<Flash>(includeInactive: true).Where(c => c.GameObject.Name == template.Name).ToList();
        return copies.Sum(c => c.enables) - copies.Count;
    }

    /// <summary>How often a clip was played since the last <see cref="RecordingAudioBackend.ClearEvents"/>.</summary>
    public int Played(AudioClip clip) => Audio.Events.Count(e => e.Kind == AudioEventKind.Play && e.Clip == clip.Name);

    /// <summary>An enemy at <paramref name="at"/>, configured before it wakes; its body box is on the enemy layer.</summary>
    public T Enemy<T>(Vector2 at, Action<T>? configure = null, bool facingRight = true, Action<GameObject>? parts = null) where T : Enemy, new()
    {
        var obj = Runtime.CreateObject(typeof(T).Name);
        obj.Layer = EnemyLayer;
        obj.SetActive(false);
        obj.Transform.Position = new Vector3(at, 0f);
        if (!facingRight)
        {
            obj.Transform.Rotation = Angles.FromEuler(0f, 180f, 0f);
        }

        var box = obj.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.8f, 1.8f);
        box.Offset = new Vector2(0f, 0.9f);
        obj.AddComponent(new Animator { controller = ZombieProbe.Controller });
        parts?.Invoke(obj);
        var enemy = new T
        {
            hitFX = Spark,
            bloodPuddleFX = Puddle,
            explosionFX = Pieces,
            disableFX = Removal,
            dieFrozenFX = Frozen,
            soundHit = [HitSound],
            soundDie = [DieSound],
            startBehavior = STARTBEHAVIOR.WALK_LEFT,
            attackType = ATTACKTYPE.MELEE,
            delayChasePlayerWhenDetect = 0f,
        };
        configure?.Invoke(enemy);
        obj.AddComponent(enemy);
        obj.SetActive(true);
        Game.Step();
        return enemy;
    }

    /// <summary>A walker with a melee attack reaching 1 unit from a point 0.6 ahead at chest height, and a look-ahead detector.</summary>
    public SmartEnemyGrounded Walker(Vector2 at, Action<SmartEnemyGrounded>? configure = null, bool facingRight = true, Action<GameObject>? parts = null) =>
        Enemy(at, configure, facingRight, obj =>
        {
            var reach = Runtime.CreateObject("Reach", obj.Transform);
            reach.Transform.LocalPosition = new Vector3(0.6f, 0.9f, 0f);
            obj.AddComponent(new EnemyMeleeAttack { targetLayer = LayerMask.Of(PlayerLayer), checkPoint = reach.Transform, soundAttacks = [StrikeSound], criticalPercent = 0 });
            obj.AddComponent(new CheckTargetHelper { targetLayer = LayerMask.Of(PlayerLayer), detectDistance = 6f, width = 2f, numberLineCheck = 4 });
            parts?.Invoke(obj);
        });

    /// <summary>A box on <paramref name="layer"/> with a damage probe unless told otherwise.</summary>
    public Hollowtide.Game.Tests.Player.DamageProbe? Box(Vector2 centre, Vector2 size, int layer = PlayerLayer, bool receiver = true)
    {
        var obj = Runtime.CreateObject("Box");
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(centre, 0f);
        obj.AddComponent<BoxCollider2D>().Size = size;
        return receiver ? obj.AddComponent<Hollowtide.Game.Tests.Player.DamageProbe>() : null;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(double seconds) => Game.Host.RunGameSeconds(seconds);
}

/// <summary>The zombie controller's parameters and the timed states the game's code relies on, without rig keys.</summary>
internal static class ZombieProbe
{
    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        AnimatorParameter[] parameters =
        [
            new("speed", AnimatorParameterType.Float),
            new("isRunning", AnimatorParameterType.Bool),
            new("isDead", AnimatorParameterType.Bool),
            new("isFreezing", AnimatorParameterType.Bool),
            new("isLighting", AnimatorParameterType.Bool),
            new("isPoisoning", AnimatorParameterType.Bool),
            .. new[] { "hit", "melee", "stun", "callMinion", "spawn", "showup", "throw", "shoot" }.Select(n => new AnimatorParameter(n, AnimatorParameterType.Trigger)),
        ];
        int P(string name) => Array.FindIndex(parameters, p => p.Name == name);
        var back = new AnimatorTransition(0, []) { ExitTime = 1f };
        AnimatorState[] states =
        [
            new("Idle", new AnimationClip("Idle", 1f, loop: true)),
            new("Attack", new AnimationClip("Attack", 0.7f, loop: false, events: [new(0.33f, "AnimMeleeAttackStart"), new(0.45f, "AnimMeleeAttackEnd")]), transitions: [back]),
            new("Die", new AnimationClip("Die", 1f, loop: false)),
            new("CallMinion", new AnimationClip("CallMinion", 1.2f, loop: false, events: [new(0.75f, "AnimSummonMinion"), new(1.15f, "AllowCheckAttack")]), transitions: [back]),
            new("Throw", new AnimationClip("Throw", 0.85f, loop: false, events: [new(0.45f, "AnimThrowRelease")]), transitions: [back]),
        ];
        AnimatorTransition[] any =
        [
            new(2, [new AnimatorCondition(P("isDead"), ConditionMode.IsTrue)]),
            new(1, [new AnimatorCondition(P("melee"), ConditionMode.Trigger)]),
            new(3, [new AnimatorCondition(P("callMinion"), ConditionMode.Trigger)]),
            new(4, [new AnimatorCondition(P("throw"), ConditionMode.Trigger)]),
        ];
        return new AnimatorController("zombie_probe", parameters, states, any);
    }
}
