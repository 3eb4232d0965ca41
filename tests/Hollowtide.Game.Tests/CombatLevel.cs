using System.Numerics;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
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
        obj.AddComponent<BoxCollider2D>().size = new Vector2(size, size);
        return obj;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(double seconds) => Game.Host.RunGameSeconds(seconds);
}

/// <summary>Marks an effect template, so a test can find its copies.</summary>
public sealed class FxMark : Component
{
}
