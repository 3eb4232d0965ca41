using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Widgets;
using Hollowtide.Game.Core;
using Hollowtide.Game.Enemies;
using Hollowtide.Game.Levels;
using Hollowtide.Game.Player;
using Hollowtide.Game.Services;

namespace Hollowtide.Game.Menus;

/// <summary>
/// The guided first level of the "Tutorial" scene: one prompt at a time (walking, shooting, the machete,
/// picking up and changing guns, a grenade, coins, the helicopter), each waiting for the player to do
/// it, in the words of the controls in use. The player may leave at any moment. The tutorial passes no
/// level, and the coins it hands out or takes are put back when the scene is left.
/// </summary>
public sealed class TutorialGuide : Behaviour, IListener
{
    private int _shownLesson;
    private int _shownLanguage = -1;

    /// <summary>Set once the tutorial has been offered on this save, whether it was taken or not.</summary>
    public const string OfferedKey = SavedKeys.TutorialOffered;

    /// <summary>Set once the tutorial has been played to its end.</summary>
    public const string DoneKey = SavedKeys.TutorialDone;

    /// <summary>Units to walk for the first lesson.</summary>
    public const float WalkDistance = 3f;

    /// <summary>The lesson's prompt.</summary>
    public Label? prompt;

    /// <summary>"LESSON 2 OF 8".</summary>
    public Label? progress;

    /// <summary>The zombie that comes for the shooting, machete and grenade lessons.</summary>
    public GameObject? enemy;

    /// <summary>Health of the tutorial's zombies: a few pistol shots, one machete strike.</summary>
    public int enemyHealth = 40;

    /// <summary>Zombies in the grenade lesson's crowd.</summary>
    public int crowd = 3;

    /// <summary>The gun lying in the street for the pick-up lesson; placed ahead of the player when it begins.</summary>
    public GameObject? gunPickup;

    /// <summary>The coins of the coin lesson; placed ahead of the player when it begins.</summary>
    public GameObject[] coins = [];

    /// <summary>How far ahead of the player the helicopter lands.</summary>
    public float helicopterAhead = 6f;

    /// <summary>Where leaving or finishing goes.</summary>
    public string menuScene = MenuManager.HomeScene;

    private readonly List<Enemy> _spawned = [];
    private DeviceInUse? _device;
    private TutorialStep _step;
    private bool _begun;
    private bool _leaving;
    private int _coinsAtStart;
    private float _walkFrom;
    private int _shotsBefore;
    private float _strikeBefore;
    private GunTypeID? _gunBefore;

    /// <summary>The lesson being taught.</summary>
    public TutorialStep Step => _step;

    /// <summary>The prompt for the lesson being taught, in the player's language and the words of the controls in use.</summary>
    public string PromptText => TutorialPrompts.For(_step, _device?.Current ?? InputDevice.Keyboard, GameLanguage.Current);

    /// <summary>The leave button: back to the menu at once.</summary>
    public void Leave()
    {
        SoundManager.Click();
        GoToMenu();
    }

    // The helicopter has flown off with the player: the tutorial is done.
    public void ISuccess()
    {
        SavedValues.SetInt(DoneKey, 1);
        GoToMenu();
    }

    protected override void Awake()
    {
        // A win here passes no level and stores no stars for one.
        GlobalValue.levelPlaying = 0;
        _coinsAtStart = GlobalValue.SavedCoins;
        SavedValues.SetInt(OfferedKey, 1);
        gunPickup?.SetActive(false);
        foreach (var coin in coins)
        {
            coin?.SetActive(false);
        }
    }

    protected override void Start()
    {
        _device = DeviceInUse.Of(Runtime);

        // The lessons say what the level's first-shot hint would say.
        foreach (var hint in FindObjectsOfType<Tutorial>())
        {
            hint.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } game || game.Player is not { } player)
        {
            return;
        }

        // The lesson begins straight away: the mission panel has nothing to teach here.
        if (!_begun)
        {
            _begun = true;
            HellicopterFinishPoint.Instance?.Hide();

            // Boosts are the player's own stock, spent for good: the lessons do not teach them.
            foreach (var boosts in FindObjectsOfType<BoostItemUI>(includeInactive: true))
            {
                boosts.GameObject.SetActive(false);
            }

            MenuManager.Instance?.BeginGame();
            if (MenuManager.Instance is { } menu)
            {
                menu.levelTitleKey = "tutorial.title";
                menu.SetLevelText(GameLanguage.Current);
            }

            Enter(TutorialStep.Walk, player);
        }

        if (game.State == GameState.Success && _step != TutorialStep.Done)
        {
            _step = TutorialStep.Done;
        }

        if (game.State == GameState.Playing && Learnt(player))
        {
            Enter(_step + 1, player);
        }

        ShowPrompt();
    }

    // However the scene is left (leave, home, restart, quitting), the coins are as they were before it.
    protected override void OnDisable() => GlobalValue.SavedCoins = _coinsAtStart;

    private bool Learnt(PlayerController player) => _step switch
    {
        TutorialStep.Walk => player.Transform.Position.X - _walkFrom >= WalkDistance,
        TutorialStep.Shoot => FoughtWith(player, player.ShotsFired > _shotsBefore, again: true),
        TutorialStep.Melee => FoughtWith(player, player.playerMeleeWeapon is { } melee && melee.lastAttackTime > _strikeBefore, again: false),
        TutorialStep.PickUpGun => gunPickup is null || gunPickup.IsDestroyed || !gunPickup.ActiveSelf,
        TutorialStep.ChangeGun => player.gunTypeID != _gunBefore,
        TutorialStep.Grenade => FindObjectOfType<Grenade>() is not null,
        TutorialStep.Coins => Array.TrueForAll(coins, c => c is null || c.IsDestroyed || !c.ActiveSelf),
        _ => false,
    };

    // A fight lesson ends when the player has done what it asks and its zombie is down. In the shooting
    // lesson a zombie put down some other way comes again, so the shot is the player's to fire; the
    // machete's zombie comes once, and a strike at nothing still teaches the key.
    private bool FoughtWith(PlayerController player, bool didIt, bool again)
    {
        _spawned.RemoveAll(static e => e.IsDestroyed || e.currentHealth <= 0);
        if (_spawned.Count > 0)
        {
            return false;
        }

        if (!didIt && again)
        {
            SpawnEnemies(player, 1);
        }

        return didIt;
    }

    private void Enter(TutorialStep step, PlayerController player)
    {
        _step = step;
        var at = player.Transform.Position;
        switch (step)
        {
            case TutorialStep.Walk:
                _walkFrom = at.X;
                break;
            case TutorialStep.Shoot:
                _shotsBefore = player.ShotsFired;
                SpawnEnemies(player, 1);
                break;
            case TutorialStep.Melee:
                _strikeBefore = player.playerMeleeWeapon?.lastAttackTime ?? 0f;
                SpawnEnemies(player, 1);
                break;
            case TutorialStep.PickUpGun:
                Place(gunPickup, new Vector3(Ahead(at.X, 3f), at.Y, 0f));
                break;
            case TutorialStep.ChangeGun:
                _gunBefore = player.gunTypeID;
                break;
            case TutorialStep.Grenade:
                // Enough coins for a throw whatever the save holds; they are put back when the scene is left.
                var price = FindObjectOfType<GrenadeBtn>(includeInactive: true)?.price ?? 0;
                if (GlobalValue.SavedCoins < price)
                {
                    GlobalValue.SavedCoins = price;
                }

                SpawnEnemies(player, crowd);
                break;
            case TutorialStep.Coins:
                for (var i = 0; i < coins.Length; i++)
                {
                    Place(coins[i], new Vector3(Ahead(at.X, 2f + (0.8f * i)), at.Y, 0f));
                }

                break;
            case TutorialStep.Helicopter:
                if (HellicopterFinishPoint.Instance is { } helicopter)
                {
                    var p = helicopter.Transform.Position;
                    helicopter.Transform.Position = new Vector3(Ahead(at.X, helicopterAhead), p.Y, p.Z);
                    helicopter.Show();
                }

                break;
        }
    }

    // Ahead of the player, but never past where the camera lets the player walk: a player at the end
    // of the street finds the lesson's things behind instead.
    private float Ahead(float x, float distance)
    {
        if (CameraFollow.Instance is not { } follow)
        {
            return x + distance;
        }

        var farthest = follow.limitRight + LevelView.HalfWidth(Runtime) - 1f;
        return x + distance <= farthest ? x + distance : x - distance;
    }

    private static void Place(GameObject? obj, Vector3 position)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Transform.Position = position;
        obj.SetActive(true);
    }

    // From the right edge of the view, in the street's band, weakened so that the lesson stays short.
    private void SpawnEnemies(PlayerController player, int count)
    {
        if (enemy is null)
        {
            return;
        }

        var x = LevelView.Centre(Runtime).X + LevelView.HalfWidth(Runtime) + 0.5f;
        var y = player.Transform.Position.Y;
        for (var i = 0; i < count; i++)
        {
            var copy = Instantiate(enemy, new Vector3(x + (0.9f * i), y, 0f), Quaternion.Identity);
            if (copy.GetComponent<Enemy>() is { } spawned)
            {
                spawned.health = enemyHealth;
                spawned.currentHealth = enemyHealth;
                _spawned.Add(spawned);
            }
        }
    }

    private void ShowPrompt()
    {
        if (prompt is not null)
        {
            prompt.text = PromptText;
        }

        if (progress is not null)
        {
            // Written only when the lesson or the language changes: this runs every frame.
            var lesson = Math.Min((int)_step, (int)TutorialStep.Done);
            var lang = GameLanguage.Current;
            if (lesson != _shownLesson || lang != _shownLanguage)
            {
                (_shownLesson, _shownLanguage) = (lesson, lang);
                progress.text = TutorialPrompts.Lesson(_step, lang);
            }
        }
    }

    private void GoToMenu()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        if (MenuManager.Instance is { } menus)
        {
            menus.LoadHomeMenuScene();
        }
        else
        {
            Scenes.LoadScene(menuScene);
        }
    }
}
