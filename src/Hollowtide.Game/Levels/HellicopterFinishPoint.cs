using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Animation;
using Hollowtide.Engine.Audio;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Physics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Player;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// The rescue helicopter that ends every level: present or sent away by the countdown, a rocket salvo
/// once when it arrives or is reached, a rotor that grows louder as the player nears, and the
/// extraction that takes the player and the follower aboard and wins the level.
/// </summary>
public sealed class HellicopterFinishPoint : Behaviour, ITriggerHandler
{
    /// <summary>Rocket strikes in the salvo, and the seconds between them.</summary>
    public const int SalvoRockets = 3;
    public const float SalvoInterval = 0.2f;

    /// <summary>Rotor volume near the helicopter, farther away, and the distances that bound them.</summary>
    public const float NearVolume = 0.8f;
    public const float FarVolume = 0.3f;
    public const float NearDistance = 8f;
    public const float HearingDistance = 15f;

    /// <summary>How fast the rotor's volume follows the distance, per second: silence to near in about half a second.</summary>
    public const float RotorRampPerSecond = 1.6f;

    /// <summary>Seconds the rotor takes to fade out as the helicopter flies away.</summary>
    public const float FlyAwayFadeSeconds = 2f;

    /// <summary>How far below the hover point the follower boards.</summary>
    public const float BoardingDrop = 0.5f;

    public Animator? helliAnim;

    /// <summary>The landing-point marker; hidden when the player arrives.</summary>
    public GameObject? sign;

    /// <summary>The looping rotor sound.</summary>
    public AudioClip? soundFX;

    /// <summary>The landing area; switched off while the helicopter is away, so nobody boards an absent helicopter.</summary>
    public Collider2D? reachArea;

    /// <summary>The player has arrived and the extraction has begun.</summary>
    [RuntimeState]
    public bool isWorking;

    /// <summary>The salvo has been fired; once per level.</summary>
    [RuntimeState]
    public bool isFireRocket;

    [RuntimeState]
    public AudioSource? audioSource;

    /// <summary>The helicopter is in the level; true from waking.</summary>
    [RuntimeState]
    public bool isShowing;

    private static readonly int s_show = Animator.StringToHash("show");
    private static readonly int s_flyaway = Animator.StringToHash("flyaway");
    private readonly WaitForSeconds _salvoWait = new(SalvoInterval);

    /// <summary>The level's helicopter, or none.</summary>
    public static HellicopterFinishPoint? Instance => RunSingleton<HellicopterFinishPoint>.Get();

    /// <summary>The rotor volume at <paramref name="distance"/> from the player.</summary>
    public static float RotorVolume(float distance, bool soundOn)
    {
        if (distance > HearingDistance || !soundOn)
        {
            return 0f;
        }

        return distance > NearDistance ? FarVolume : NearVolume;
    }

    /// <summary>Sends the helicopter away; nothing when it is already away.</summary>
    public void Hide()
    {
        if (!isShowing)
        {
            return;
        }

        isShowing = false;
        audioSource?.Pause();
        helliAnim?.SetBool(s_show, false);
        SetReachable(false);
    }

    /// <summary>Brings the helicopter back with its salvo; nothing when it is already here.</summary>
    public void Show()
    {
        if (isShowing)
        {
            return;
        }

        isShowing = true;
        if (audioSource is not null)
        {
            audioSource.UnPause();
            audioSource.volume = GlobalValue.isSound ? NearVolume : 0f;
        }

        StartRoutine(FireRocketCo());
        helliAnim?.SetBool(s_show, true);
        SetReachable(true);
    }

    /// <summary>Three rocket strikes 0.2 s apart, the first at once; only the first call in a level fires.</summary>
    public IEnumerator FireRocketCo()
    {
        if (isFireRocket)
        {
            yield break;
        }

        isFireRocket = true;
        for (var i = 0; i < SalvoRockets; i++)
        {
            if (RocketManager.Instance is { } rockets)
            {
                rockets.FireRocket();
            }
            else
            {
                Log.Warning($"HellicopterFinishPoint on '{GameObject.Path}': no RocketManager in the scene (expected one for the arrival salvo); the salvo fires nothing.");
            }

            yield return _salvoWait;
        }
    }

    /// <summary>The player aboard, then the follower, the flight out, and the win.</summary>
    public IEnumerator ProceedFinishLevelCo()
    {
        var game = GameManager.Instance;
        if (game is not null)
        {
            game.State = GameState.Success;
            game.Player?.GameObject.SetActive(false);
        }

        var follower = Runtime.FindObjectsOfType<BabeFollower>().FirstOrDefault();
        if (follower is not null)
        {
            var p = Transform.Position;
            follower.MoveToHelicopter(new Vector2(p.X, p.Y - BoardingDrop));
            while (!follower.IsDestroyed && follower.GameObject.ActiveInHierarchy)
            {
                yield return null;
            }
        }

        yield return new WaitForSeconds(1f);
        helliAnim?.SetTrigger(s_flyaway);
        StartRoutine(FadeRotorCo(FlyAwayFadeSeconds));
        yield return new WaitForSeconds(1f);
        GameManager.Instance?.Victory();
    }

    /// <summary>Brings the rotor down to silence over <paramref name="seconds"/>, as the helicopter draws away.</summary>
    public IEnumerator FadeRotorCo(float seconds)
    {
        if (audioSource is null)
        {
            yield break;
        }

        var from = audioSource.volume;
        for (var t = 0f; t < seconds; t += Time.DeltaTime)
        {
            audioSource.volume = from * (1f - (t / seconds));
            yield return null;
        }

        audioSource.volume = 0f;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var entering = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (isWorking)
        {
            if (entering.GetComponent<BabeFollower>() is not null)
            {
                entering.SetActive(false);
            }

            return;
        }

        if (GameManager.Instance?.Player is { } player && entering == player.GameObject)
        {
            StartRoutine(FireRocketCo());
            isWorking = true;
            sign?.SetActive(false);
            StartRoutine(ProceedFinishLevelCo());
        }
    }

    protected override void Awake()
    {
        RunSingleton<HellicopterFinishPoint>.Set(this);
        isShowing = true;
        helliAnim ??= GetComponent<Animator>();
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.clip = soundFX;
        audioSource.loop = true;
        audioSource.volume = 0f;
        audioSource.playOnAwake = false;
        if (soundFX is not null)
        {
            audioSource.Play();
        }
    }

    protected override void Update()
    {
        if (!isShowing || audioSource is null || GameManager.Instance is not { State: GameState.Playing, Player: { } player })
        {
            return;
        }

        // The rotor swells and falls with the distance instead of stepping between the two volumes.
        var distance = MathF.Abs(Transform.Position.X - player.Transform.Position.X);
        var target = RotorVolume(distance, GlobalValue.isSound);
        var step = RotorRampPerSecond * Time.DeltaTime;
        audioSource.volume = Math.Clamp(target, audioSource.volume - step, audioSource.volume + step);
    }

    protected override void OnDestroy() => RunSingleton<HellicopterFinishPoint>.Clear(this);

    private void SetReachable(bool reachable)
    {
        if (reachArea is not null)
        {
            reachArea.Enabled = reachable;
        }
    }
}
