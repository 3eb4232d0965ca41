using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The root of a placed level: publishes the level's mission record and an optional mission text of its
/// own to the mission panel and the victory panel.
/// </summary>
public sealed class LevelWave : Behaviour
{
    public Mission mission = new();

    /// <summary>When not empty, shown as the mission description in every language instead of the built-in one.</summary>
    public string missionInformation = "";

    /// <summary>
    /// The stars this level awards. Every level is played in the one level scene, so the number is
    /// authored with the level and handed to the game manager when the level is placed; 0 keeps the scene's.
    /// </summary>
    public int levelStarGot;

    /// <summary>The world the level belongs to, from 1: its backdrop takes that world's look (<see cref="WorldLook"/>).</summary>
    public int world = 1;

    /// <summary>The level's own song, in place of the scene's music; none keeps the scene's.</summary>
    public AudioClip? music;

    /// <summary>The level placed in the scene now, or none.</summary>
    public static LevelWave? Instance => RunSingleton<LevelWave>.Get();

    public Mission CurrentMission() => mission;

    protected override void Awake() => RunSingleton<LevelWave>.Set(this);

    // Whichever starts first, the level's song is what plays: the manager's own start plays musicsGame.
    protected override void Start()
    {
        if (music is not null && SoundManager.Instance is { } sounds)
        {
            sounds.musicsGame = music;
            SoundManager.PlayMusic(music, sounds.musicsGameVolume);
        }
    }

    protected override void OnDestroy() => RunSingleton<LevelWave>.Clear(this);
}
