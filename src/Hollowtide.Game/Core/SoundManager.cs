using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Core;

/// <summary>
/// The scene's sound service: a music channel and an effects channel, the shared interface sounds, and
/// the play operations every other part uses without holding a reference. Whether anything is heard
/// follows <see cref="GlobalValue.isSound"/>, <see cref="GlobalValue.isMusic"/> and the channel volumes,
/// which the menus' sound and music buttons set.
/// </summary>
public sealed class SoundManager : Behaviour
{
    /// <summary>Volume the music channel starts at.</summary>
    public const float InitialMusicVolume = 0.5f;

    public AudioClip? beginSoundInMainMenu;

    /// <summary>The scene's music, started when the manager starts.</summary>
    public AudioClip? musicsGame;

    /// <summary>Volume of that music; also what the music button restores.</summary>
    public float musicsGameVolume = 0.5f;

    public AudioClip? soundClick;
    public AudioClip? soundPause;
    public AudioClip? swapGun;
    public AudioClip? chooseGun;
    public AudioClip? moveOn;
    public AudioClip? soundPurchased;
    public AudioClip? soundUpgrade;
    public AudioClip? soundNotEnoughCoin;
    public AudioClip? soundUnlockGun;
    public AudioClip? soundVictoryPanel;

    /// <summary>The game-over panel's own sound.</summary>
    public AudioClip? soundGameOver;

    /// <summary>Play begins: the mission panel's start.</summary>
    public AudioClip? soundLevelStart;

    /// <summary>A wave after the level's first begins.</summary>
    public AudioClip? soundWaveStart;
    public AudioClip? BTsoundOpen;
    public AudioClip? BTsoundHide;
    public AudioClip? BTsoundUseBoost;

    /// <summary>The music channel: one looping clip. Made when the manager wakes.</summary>
    [RuntimeState]
    public AudioSource? musicAudio;

    /// <summary>The effects channel: overlapping one-shots. Made when the manager wakes.</summary>
    [RuntimeState]
    public AudioSource? soundFx;

    private float _musicRuleVolume = InitialMusicVolume;
    private float _soundRuleVolume = 1f;

    /// <summary>The sound manager of the current scene, or none.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static SoundManager? Instance => GameRun.Alive(GameRun.Current.SoundManager);
    #pragma warning restore RS0030

    /// <summary>
    /// Volume of the music channel as the sound rules set it, 0 to 1. The channel itself plays at this
    /// times the player's music scale (<see cref="PlayerSettings.MusicScale"/>).
    /// </summary>
    public static float MusicVolume
    {
        get => Instance?._musicRuleVolume ?? 0f;
        set
        {
            if (Instance is { } manager)
            {
                manager._musicRuleVolume = Math.Clamp(value, 0f, 1f);
                manager.ApplyVolumes();
            }
        }
    }

    /// <summary>
    /// Volume of the effects channel as the sound rules set it, 0 to 1; the sound button stores 1 or 0 here
    /// as the effects switch. The channel plays at this times <see cref="PlayerSettings.EffectsScale"/>.
    /// </summary>
    public static float SoundVolume
    {
        get => Instance?._soundRuleVolume ?? 0f;
        set
        {
            if (Instance is { } manager)
            {
                manager._soundRuleVolume = Math.Clamp(value, 0f, 1f);
                manager.ApplyVolumes();
            }
        }
    }

    public static void PlaySfx(AudioClip? clip) => PlaySound(clip, Instance?.soundFx);

    public static void PlaySfx(AudioClip? clip, float volume) => PlaySound(clip, Instance?.soundFx, volume);

    /// <summary>Plays one of <paramref name="clips"/>, drawn uniformly; an empty list plays nothing.</summary>
    public static void PlaySfx(AudioClip?[]? clips)
    {
        if (Pick(clips) is { } clip)
        {
            PlaySfx(clip);
        }
    }

    public static void PlaySfx(AudioClip?[]? clips, float volume)
    {
        if (Pick(clips) is { } clip)
        {
            PlaySfx(clip, volume);
        }
    }

    public static void PlayMusic(AudioClip? clip) => PlaySound(clip, Instance?.musicAudio);

    public static void PlayMusic(AudioClip? clip, float volume) => PlaySound(clip, Instance?.musicAudio, volume);

    /// <summary>
    /// On the music channel: starts <paramref name="clip"/> from the beginning at <paramref name="volume"/>,
    /// or at 0 with music switched off, so that switching it on needs only a volume change. On another
    /// channel: nothing with sound switched off, else a one-shot at the effects volume × <paramref name="volume"/>.
    /// </summary>
    public static void PlaySound(AudioClip? clip, AudioSource? channel, float volume)
    {
        if (clip is null || channel is null || Instance is not { } manager)
        {
            return;
        }

        if (channel == manager.musicAudio)
        {
            MusicVolume = GlobalValue.isMusic ? volume : 0f;
            channel.clip = clip;
            channel.Play();
            return;
        }

        if (GlobalValue.isSound)
        {
            channel.PlayOneShot(clip, SoundVolume * volume);
        }
    }

    /// <summary>
    /// The same without a volume: the music channel keeps its volume; effects play at the effects volume
    /// without looking at the sound switch (with sound off that volume is 0, so nothing is heard).
    /// </summary>
    public static void PlaySound(AudioClip? clip, AudioSource? channel)
    {
        if (clip is null || channel is null || Instance is not { } manager)
        {
            return;
        }

        if (channel == manager.musicAudio)
        {
            channel.clip = clip;
            channel.Play();
            return;
        }

        channel.PlayOneShot(clip, SoundVolume);
    }

    /// <summary>Sets both channels from the rules' volumes and the player's settings; called again whenever either changes.</summary>
    public void ApplyVolumes()
    {
        if (musicAudio is not null)
        {
            musicAudio.volume = _musicRuleVolume * PlayerSettings.MusicScale;
        }

        if (soundFx is not null)
        {
            soundFx.volume = _soundRuleVolume * PlayerSettings.EffectsScale;
        }
    }

    /// <summary>The button click of the current scene's manager.</summary>
    public static void Click() => PlaySfx(Instance?.soundClick);

    /// <summary>Mutes or unmutes the music; it runs on while muted and is heard again where it has got to.</summary>
    public void PauseMusic(bool isPause)
    {
        if (musicAudio is not null)
        {
            musicAudio.mute = isPause;
        }
    }

    /// <summary>The click of this very manager, for buttons wired to it.</summary>
    public void ClickBut() => PlaySfx(soundClick);

    protected override void Awake()
    {
        GameRun.Enter(Runtime).SoundManager = this;
        musicAudio = GameObject.AddComponent<AudioSource>();
        musicAudio.playOnAwake = false;
        musicAudio.loop = true;
        soundFx = GameObject.AddComponent<AudioSource>();
        soundFx.playOnAwake = false;
        ApplyVolumes();
    }

    protected override void Start() => PlayMusic(musicsGame, musicsGameVolume);

    private static AudioClip? Pick(AudioClip?[]? clips)
    {
        if (clips is null || clips.Length == 0 || Instance is not { } manager)
        {
            return null;
        }

        return clips[manager.Random.Range(0, clips.Length)];
    }
}
