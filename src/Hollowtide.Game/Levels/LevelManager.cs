using System.Globalization;
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Game.Core;
using Hollowtide.Game.Run;

namespace Hollowtide.Game.Levels;

/// <summary>
/// Places the level being played into the game scene as the scene wakes: a copy of the template
/// "Levels/Level " + N at the world origin, unless the scene already holds a level.
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>Prefix of every level template's name; the level number follows in plain decimal.</summary>
    public const string TemplatePrefix = "Levels/Level ";

    public const string LevelAlreadyInScene = "Notice: There are a Level on this scene!";
    public const string NotFromStart = "PLAY GAME CORRECTLY FROM THE LOGO SCENE";

    /// <summary>The level loaded when the game scene is opened straight away, without the start scene.</summary>
    public int testLevelMap = 1;

    /// <summary>The manager of the current game scene.</summary>
    public static LevelManager? Instance
    {
        get => RunSingleton<LevelManager>.Get();
        set
        {
            if (value is not null)
            {
                RunSingleton<LevelManager>.Set(value);
            }
        }
    }

    /// <summary>The level copy this manager placed, or none.</summary>
    [RuntimeState]
    public GameObject? placedLevel;

    /// <summary>The template name of level <paramref name="level"/>: "Levels/Level 12" for 12.</summary>
    public static string TemplateName(int level) => TemplatePrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The last level of the campaign: the highest of the level files numbered on from 1.</summary>
    public static int LastLevel(Runtime runtime)
    {
        var count = 0;
        while (runtime.Resources.Load<GameObject>(TemplateName(count + 1)) is not null)
        {
            count++;
        }

        return count;
    }

    public static string MissingLevelLine(int level) => "NO LEVEL IN RESOURCE: Level " + level.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        Instance = this;

        // A level laid into the scene by hand is played as it is.
        if (Runtime.FindObjectsOfType<LevelWave>(includeInactive: true).Length > 0)
        {
            Log.Error(LevelAlreadyInScene);
            return;
        }

        int level;
        if (GameMode.Instance is not null)
        {
            level = GlobalValue.levelPlaying;
        }
        else
        {
            Log.Error(NotFromStart);
            level = testLevelMap;
        }

        var template = Runtime.Resources.Load<GameObject>(TemplateName(level));
        if (template is null || template.GetComponent<LevelWave>() is null)
        {
            Log.Error(MissingLevelLine(level));
            return;
        }

        placedLevel = Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (placedLevel.GetComponent<LevelWave>() is { levelStarGot: > 0 } placed && GameManager.Instance is { } game)
        {
            game.levelStarGot = placed.levelStarGot;
        }
    }

    protected override void OnDestroy() => RunSingleton<LevelManager>.Clear(this);
}
