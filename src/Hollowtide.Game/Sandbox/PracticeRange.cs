using System.Collections;
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Input;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Menus;
using Hollowtide.Game.Player;

namespace Hollowtide.Game.Sandbox;

/// <summary>
/// The practice range's ways on and back: a pause panel with resume, restart and home (on its button and
/// on the pause input), and a fallen soldier brought back at his starting spot after a moment, with the
/// range cleared of the dead that beat him.
/// </summary>
public sealed class PracticeRange : Behaviour, IListener
{
    /// <summary>Seconds a fallen soldier lies before he is back on his feet.</summary>
    public const float RespawnDelay = 2f;

    /// <summary>The scene home loads.</summary>
    public string homeScene = "Menu";

    /// <summary>The input button that pauses and resumes; empty for none.</summary>
    public string pauseButton = "Pause";

    public GameObject? pausePanel;

    /// <summary>Shown while the soldier lies fallen, until he is back.</summary>
    public GameObject? downNotice;

    private Vector3 _spawn;
    private bool _respawning;
    private InputState? _input;

    /// <summary>True from the soldier's fall until he is back.</summary>
    public bool Respawning => _respawning;

    public void IGameOver()
    {
        if (!_respawning)
        {
            _respawning = true;
            downNotice?.SetActive(true);
            StartRoutine(RespawnCo());
        }
    }

    /// <summary>Pauses the range, or resumes it; only while the soldier is up.</summary>
    public void Pause()
    {
        if (GameManager.Instance is not { } game || game.State is not (GameState.Playing or GameState.Pause))
        {
            return;
        }

        SoundManager.Click();
        var pausing = game.State == GameState.Playing;
        if (pausing)
        {
            game.Gamepause();
        }
        else
        {
            game.UnPause();
        }

        Time.TimeScale = pausing ? 0f : 1f;
        pausePanel?.SetActive(pausing);
    }

    /// <summary>The range anew: the scene loads again, with the guns picked as the menu's button picks them.</summary>
    public void Restart()
    {
        SoundManager.Click();
        StartingGuns.PickWhereEmpty(Runtime);
        Scenes.LoadScene(Scenes.ActiveScene.Name);
    }

    /// <summary>Back to the main menu; by the title when the range was opened directly, so the game is set up as it would be from the start.</summary>
    public void Home()
    {
        SoundManager.Click();
        if (GameMode.Instance is null)
        {
            Scenes.LoadScene(0);
        }
        else
        {
            Scenes.LoadScene(homeScene);
        }
    }

    protected override void Awake()
    {
        pausePanel?.SetActive(false);
        downNotice?.SetActive(false);
        _input = Runtime.Input();
    }

    protected override void Start()
    {
        if (FindObjectOfType<PlayerController>() is { } player)
        {
            _spawn = player.Transform.Position;
        }
    }

    protected override void Update()
    {
        if (PauseTriggers.Fired(Runtime, _input, pauseButton))
        {
            Pause();
        }
    }

    // A scene left while paused must not start frozen.
    protected override void OnDisable() => Time.TimeScale = 1f;

    private IEnumerator RespawnCo()
    {
        yield return new WaitForSeconds(RespawnDelay);
        foreach (var enemy in FindObjectsOfType<Enemy>())
        {
            Destroy(enemy.GameObject);
        }

        if (GameManager.Instance is { } game)
        {
            if (game.Player is { IsDestroyed: false } fallen)
            {
                Destroy(fallen.GameObject);
            }

            if (Resources.Load<GameObject>("Player") is { } template)
            {
                Instantiate(template, _spawn, Quaternion.Identity);
            }
            else
            {
                Log.Error($"PracticeRange on '{GameObject.Path}': no template \"Player\"; the soldier cannot come back.");
            }

            game.Revive();
        }

        downNotice?.SetActive(false);
        _respawning = false;
    }
}
