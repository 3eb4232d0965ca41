namespace Hollowtide.Engine.Audio;

/// <summary>
/// Where sound goes: a sound device (the desktop backend) or a recorder (headless runs and tests).
/// Each play makes a voice, named by a positive id; an id that is stopped, finished or unknown is ignored
/// by every call, so callers never need to check first.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/> as a new voice and returns its id (always above 0).</summary>
    int Play(AudioClip clip, float volume, bool loop, bool muted = false);

    /// <summary>Stops the voice for good; its id is not reused.</summary>
    void Stop(int voice);

    /// <summary>Holds the voice at its position until <see cref="Resume"/>.</summary>
    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>A muted voice goes on playing silently, so unmuting finds it where it would have been.</summary>
    void SetMuted(int voice, bool muted);

    void SetLoop(int voice, bool loop);

    /// <summary>Moves the voice to <paramref name="seconds"/> into its clip.</summary>
    void SetPosition(int voice, float seconds);

    /// <summary>Seconds into its clip; 0 for a voice that is stopped, finished or unknown.</summary>
    float GetPosition(int voice);

    /// <summary>True while the voice sounds or is held by a pause; false once stopped or finished.</summary>
    bool IsAlive(int voice);

    /// <summary>True while the voice is sounding: alive and not paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once per frame by the audio system: finished voices end here.</summary>
    void Update();
}
