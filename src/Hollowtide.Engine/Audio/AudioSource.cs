using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Audio;

/// <summary>
/// Plays a clip from an object: one main clip (looping or not) that can be paused, muted and resumed
/// at its position, plus any number of overlapping one-shots. Needs an <see cref="AudioSystem"/> in the
/// runtime; without one it plays nothing and says so once.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? clip;

    /// <summary>0 to 1; one-shots are scaled by it too, and follow it when it changes.</summary>
    public float volume = 1f;

    public bool loop;

    /// <summary>Silences the source without stopping it: its clips play on unheard and keep their positions.</summary>
    public bool mute;

    /// <summary>Plays the clip each time the source is enabled (including when its object wakes).</summary>
    public bool playOnAwake = true;

    private readonly List<(int Voice, float Scale)> _oneShots = [];
    private AudioSystem? _system;
    private bool _warned;
    private int _voice;
    private float _startAt;
    private float _appliedVolume;
    private bool _appliedMute;
    private bool _appliedLoop;

    /// <summary>True while the main clip or a one-shot is sounding; false when stopped, finished or paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_system is null)
            {
                return false;
            }

            var backend = _system.Backend;
            if (backend.IsPlaying(_voice))
            {
                return true;
            }

            foreach (var (shot, _) in _oneShots)
            {
                if (backend.IsPlaying(shot))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>True while the main clip is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _system is not null && _system.Backend.IsAlive(_voice) && !_system.Backend.IsPlaying(_voice);

    /// <summary>
    /// Seconds into the main clip: it moves while the clip plays (muted or not), holds while paused and is 0
    /// after a stop. Setting it moves a live clip, or the point where the next <see cref="Play"/> begins.
    /// </summary>
    public new float Time
    {
        get => _system is not null && _system.Backend.IsAlive(_voice) ? _system.Backend.GetPosition(_voice) : _startAt;
        set
        {
            var seconds = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (_system is not null && _system.Backend.IsAlive(_voice))
            {
                _system.Backend.SetPosition(_voice, seconds);
            }
            else
            {
                _startAt = seconds;
            }
        }
    }

    internal bool IsTracked { get; set; }

    /// <summary>Starts the main clip from the beginning (or from a <see cref="Time"/> set while stopped), replacing one already playing.</summary>
    public void Play()
    {
        if (Backend() is not { } backend)
        {
            return;
        }

        if (clip is null)
        {
            WarnOnce("Play() with no clip");
            return;
        }

        SyncVoices(backend);
        backend.Stop(_voice);
        _voice = backend.Play(clip, Math.Clamp(volume, 0f, 1f), loop, mute);
        if (_startAt > 0f)
        {
            backend.SetPosition(_voice, Math.Min(_startAt, clip.Length));
            _startAt = 0f;
        }

        BeganVoice();
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to 0.</summary>
    public void Stop()
    {
        _startAt = 0f;
        if (_system is null)
        {
            return;
        }

        var backend = _system.Backend;
        backend.Stop(_voice);
        _voice = 0;
        foreach (var (shot, _) in _oneShots)
        {
            backend.Stop(shot);
        }

        _oneShots.Clear();
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_system is null)
        {
            return;
        }

        var backend = _system.Backend;
        backend.Pause(_voice);
        foreach (var (shot, _) in _oneShots)
        {
            backend.Pause(shot);
        }
    }

    /// <summary>Resumes what <see cref="Pause"/> held, from the same positions.</summary>
    public void UnPause()
    {
        if (_system is null)
        {
            return;
        }

        var backend = _system.Backend;
        backend.Resume(_voice);
        foreach (var (shot, _) in _oneShots)
        {
            backend.Resume(shot);
        }
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else the source plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (Backend() is not { } backend)
        {
            return;
        }

        if (oneShot is null)
        {
            WarnOnce("PlayOneShot() with no clip");
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        SyncVoices(backend);
        _oneShots.Add((backend.Play(oneShot, Math.Clamp(volume * scale, 0f, 1f), false, mute), scale));
        BeganVoice();
    }

    protected internal override void Awake() => _system = GameObject.Runtime?.GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    /// <summary>Carries field changes to the voices and drops finished one-shots; false once nothing is left alive.</summary>
    internal bool SyncVoices(IAudioBackend backend)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsAlive(_oneShots[i].Voice))
            {
                _oneShots.RemoveAt(i);
            }
        }

        if (!backend.IsAlive(_voice))
        {
            _voice = 0;
            if (_oneShots.Count == 0)
            {
                return false;
            }
        }

        if (volume != _appliedVolume)
        {
            backend.SetVolume(_voice, Math.Clamp(volume, 0f, 1f));
            foreach (var (shot, scale) in _oneShots)
            {
                backend.SetVolume(shot, Math.Clamp(volume * scale, 0f, 1f));
            }

            _appliedVolume = volume;
        }

        if (mute != _appliedMute)
        {
            backend.SetMuted(_voice, mute);
            foreach (var (shot, _) in _oneShots)
            {
                backend.SetMuted(shot, mute);
            }

            _appliedMute = mute;
        }

        if (loop != _appliedLoop)
        {
            backend.SetLoop(_voice, loop);
            _appliedLoop = loop;
        }

        return true;
    }

    private IAudioBackend? Backend()
    {
        if (_system is null && GameObject?.Runtime is { } runtime)
        {
            _system = runtime.GetSystem<AudioSystem>();
            if (_system is null)
            {
                WarnOnce("no audio system is running");
            }
        }

        return _system?.Backend;
    }

    // A source asked to play every frame must not flood the log: one warning per source is enough to find it.
    // The text is built only for the one warning that is written, not on every play.
    private void WarnOnce(string what)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"AudioSource on '{GameObject.Path}': {what}; nothing plays");
        }
    }

    /// <summary>A voice began with the fields as they are now (older voices were brought up to date first); the system watches the source from here.</summary>
    private void BeganVoice()
    {
        _appliedVolume = volume;
        _appliedMute = mute;
        _appliedLoop = loop;
        _system!.Track(this);
    }
}
