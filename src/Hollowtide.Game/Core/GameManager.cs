using System.Collections;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Core;

#pragma warning disable IDE1006 // The game's established member names (lossCount, listeners, isWatchingAd) are kept as they are.

/// <summary>
/// The level's game state and its listeners: start, pause, resume, victory and game over. The parts
/// that notice the end of a level call <see cref="Victory"/> or <see cref="GameOver"/>; this manager
/// only switches the state, tells the listeners, and keeps the highest level passed.
/// </summary>
/// <remarks>
/// It paces the advertisements of a level: an interstitial is loaded one frame after the level starts,
/// asked for after every game over and after the 1st, 4th, 7th... victory of a run. Without the ad
/// services every transition works unchanged. Leaving the level puts the carried guns back to the picked set.
/// </remarks>
public sealed class GameManager : Behaviour
{
    /// <summary>Stars the level awards; the victory screen stores them for the level.</summary>
    public int levelStarGot;

    private readonly List<IListener> _listeners = [];
    private InputState? _input;
    private double? _startedAt;
    private double? _endedAt;
    private int _coinsAtStart;

    /// <summary>The manager of the level scene loaded now, or none.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static GameManager? Instance => GameRun.Alive(GameRun.Current.GameManager);

    /// <summary>
    /// Victories since the last victory interstitial was due; 0 at the start of each run, never saved.
    /// Despite its name it counts won levels.
    /// </summary>
    public static int lossCount
    {
        get => GameRun.Current.LossCount;
        set => GameRun.Current.LossCount = value;
    #pragma warning restore RS0030
    }

    /// <summary>True while a full-screen advertisement is open; the ad controller writes it.</summary>
    public bool isWatchingAd { get; set; }

    /// <summary>
    /// The current state, read by every part that acts only while the level plays. The helicopter writes
    /// <see cref="GameState.Success"/> here itself before it calls <see cref="Victory"/>.
    /// </summary>
    public GameState State { get; set; }

    /// <summary>The player of this level; the player writes itself here when it starts and whenever it is enabled.</summary>
    public Player.PlayerController? Player { get; set; }

    /// <summary>What lost the level; <see cref="LossCause.None"/> until it is lost.</summary>
    public LossCause LostBy { get; private set; }

    /// <summary>Seconds of play from the start to the end of the level (so far, while it is played).</summary>
    public float PlaySeconds => (float)((_endedAt ?? Time.Time) - (_startedAt ?? Time.Time));

    /// <summary>Coins gained since play began: pickups and rewards, less what was spent.</summary>
    public int CoinsEarned => GlobalValue.SavedCoins - _coinsAtStart;

    /// <summary>Registered listeners in registration order, each at most once.</summary>
    public IReadOnlyList<IListener> listeners => _listeners;

    public void AddListener(IListener listener)
    {
        if (listener is not null && !_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(IListener listener) => _listeners.Remove(listener);

    /// <summary>From the start panel into play: registers every active listener of the scene, then tells them.</summary>
    public void StartGame()
    {
        State = GameState.Playing;
        _startedAt = Time.Time;
        _endedAt = null;
        _coinsAtStart = GlobalValue.SavedCoins;
        SoundManager.PlaySfx(SoundManager.Instance?.soundLevelStart);

        // Listeners that registered themselves earlier keep their places ahead of the ones found now.
        foreach (var listener in FindObjectsOfType<IListener>())
        {
            AddListener(listener);
        }

        Broadcast(static l => l.IPlay(), nameof(IListener.IPlay));
    }

    /// <summary>Pauses the state only; the pause menu handles the time scale and the music.</summary>
    public void Gamepause()
    {
        State = GameState.Pause;
        Broadcast(static l => l.IPause(), nameof(IListener.IPause));
    }

    public void UnPause()
    {
        State = GameState.Playing;
        Broadcast(static l => l.IUnPause(), nameof(IListener.IUnPause));
    }

    /// <summary>The level is won. Runs in full whatever the state, since the helicopter sets Success before calling it.</summary>
    public void Victory()
    {
        Time.TimeScale = 1f;
        SoundManager.Instance?.PauseMusic(true);
        State = GameState.Success;
        _endedAt ??= Time.Time;

        // The victory interstitial is due when the count stood at 0: the 1st, 4th, 7th... win of a run.
        var previous = lossCount;
        lossCount++;
        if (previous == 0 && AdsManager.Instance is { } ads)
        {
            ads.ShowNormalAd(State);
        }
        else if (lossCount >= 3)
        {
            lossCount = 0;
        }

        Broadcast(static l => l.ISuccess(), nameof(IListener.ISuccess));
        if (GlobalValue.levelPlaying > GlobalValue.LevelPass)
        {
            GlobalValue.LevelPass = GlobalValue.levelPlaying;
        }
    }

    /// <summary>Play again after a loss, where a scene brings the soldier back (the practice range).</summary>
    public void Revive()
    {
        if (State != GameState.GameOver)
        {
            return;
        }

        State = GameState.Playing;
        LostBy = LossCause.None;
        _endedAt = null;
        Broadcast(static l => l.IOnRespawn(), nameof(IListener.IOnRespawn));
    }

    /// <summary>The level is lost with the player. A second call only resets the time scale and silences the music again.</summary>
    public void GameOver() => LoseBy(LossCause.Player);

    /// <summary>The level is lost, by <paramref name="cause"/>; the first cause is the one kept.</summary>
    public void LoseBy(LossCause cause)
    {
        Time.TimeScale = 1f;
        SoundManager.Instance?.PauseMusic(true);
        if (State == GameState.GameOver)
        {
            return;
        }

        State = GameState.GameOver;
        LostBy = cause;
        _endedAt ??= Time.Time;
        AdsManager.Instance?.ShowNormalAd(GameState.GameOver);
        Broadcast(static l => l.IGameOver(), nameof(IListener.IGameOver));
    }

    protected override void Awake()
    {
        GameRun.Enter(Runtime).GameManager = this;
        State = GameState.Menu;
        _listeners.Clear();
        _input = Runtime.Input();
    }

    // The level's interstitial loads once the level has drawn its first frame.
    protected override void Start() => StartRoutine(PreloadInterstitial());

    protected override void Update()
    {
        if (GameMode.InDeveloperMode && _input is { } input)
        {
            DeveloperKeys(input);
        }
    }

    // Developer mode only: on a desktop keyboard R and Control+R are pressed by habit.
    private void DeveloperKeys(InputState input)
    {
        var control = input.GetKey(Key.LeftControl);
        if (input.GetKeyDown(Key.R))
        {
            Scenes.ReloadActiveScene();
        }

        if (control && input.GetKeyDown(Key.R))
        {
            // The erased picks would leave the reloaded level with no gun: the guns owned from the start
            // are picked again, as the menu does before a level.
            GlobalValue.DeleteAll();
            Hollowtide.Game.Player.StartingGuns.PickWhereEmpty(Runtime);
            Scenes.ReloadActiveScene();
        }

        if (control && input.GetKeyDown(Key.U))
        {
            GlobalValue.DeleteAll();
            GlobalValue.LevelPass = 9999;
            Scenes.LoadScene(0);
        }
    }

    // Leaving the level puts the carried guns back to the player's picks.
    protected override void OnDisable() => Hollowtide.Game.Player.GunManager.Instance?.ResetPlayerCarryGun();

    private static IEnumerator PreloadInterstitial()
    {
        yield return WaitForEndOfFrame.Instance;
        AdmobController.Instance?.RequestInterstitial();
    }

    private void Broadcast(Action<IListener> operation, string name)
    {
        // By index: a handler that registers another listener must not break the walk.
        for (var i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (listener is Component { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                operation(listener);
            }
            catch (Exception e)
            {
                // One faulty listener must not keep the others from hearing the end of the level.
                Log.Error($"GameManager: {name} of {listener} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
