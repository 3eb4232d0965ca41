/*
 * Checks which level template LevelManager places in the scene and what it logs when it cannot.
 * WithLevels supplies templates 1 and 3, whose mission timer equals their number, so a test can
 * tell from the timer which one was loaded. The number comes from GlobalValue.levelPlaying when a
 * GameMode exists and from the manager's testLevelMap otherwise. GlobalValue is static, so tests
 * that depend on the level playing set it before they spawn the manager, which loads during its
 * spawn.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Diagnostics;
using Hollowtide.Game.Core;
using Hollowtide.Game.Levels;

namespace Hollowtide.Game.Tests.Levels;

public sealed class LevelLoadingTests
{
    [Theory]
    [InlineData(7, "Levels/Level 7")]
    [InlineData(10, "Levels/Level 10")]
    [InlineData(12, "Levels/Level 12")]
    public void TemplateNamesCarryThePlainNumber(int level, string name) => Assert.Equal(name, LevelManager.TemplateName(level));

    /// <summary>A game with level templates 1 and 3 in its resources, each marked by its mission timer.</summary>
    private static GameFixture WithLevels(bool started)
    {
        var game = new GameFixture();
        foreach (var level in new[] { 1, 3 })
        {
            var template = GameFixture.Template<LevelWave>("Level " + level, l =>
            {
                l.mission.timer = level;
                // Level 3 brings its own two stars; level 1 has 0, which stands for having none of
                // its own.
                l.levelStarGot = level == 3 ? 2 : 0;
            });
            // Away from the origin, so a placed level found at zero proves that the template's
            // position was not taken over.
            template.Transform.Position = new Vector3(5f, 5f, 0f);
            game.Runtime.Resources.Add(LevelManager.TemplateName(level), template);
        }

        // A GameMode in the scene is what tells the manager that the game came through the start
        // scene.
        if (started)
        {
            game.Spawn<GameMode>("GameMode");
        }

        return game;
    }

    [Fact]
    public void OpenedStraightAwayItLogsAndLoadsTheTestLevelAtTheOrigin()
    {
        var game = WithLevels(started: false);
        // Set to 3 on purpose: the timer of 1 below shows that the level playing is ignored
        // without a GameMode.
        GlobalValue.levelPlaying = 3;
        var manager = game.Spawn<LevelManager>("LevelManager");

        Assert.Same(manager, LevelManager.Instance);
        Assert.Contains(LevelManager.NotFromStart, game.LogLines.Errors);
        Assert.Equal(1f, LevelWave.Instance!.CurrentMission().timer);
        Assert.Equal(Vector3.Zero, LevelWave.Instance.Transform.Position);
    }

    [Fact]
    public void FromTheStartSceneTheLevelPlayingIsLoaded()
    {
        var game = WithLevels(started: true);
        GlobalValue.levelPlaying = 3;
        game.Spawn<LevelManager>("LevelManager");

        Assert.DoesNotContain(LevelManager.NotFromStart, game.LogLines.Errors);
        Assert.Equal(3f, LevelWave.Instance!.CurrentMission().timer);
    }

    /// <summary>
    /// The scene's manager starts with 3 stars. Level 3 replaces them with its 2, while level 1,
    /// with 0, leaves the 3 in place.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 3)]
    public void ThePlacedLevelHandsItsStarsToTheGameManagerOrKeepsTheScenes(int level, int stars)
    {
        var game = WithLevels(started: true);
        game.Spawn<GameManager>("GameManager").levelStarGot = 3;
        GlobalValue.levelPlaying = level;
        game.Spawn<LevelManager>("LevelManager");

        Assert.Equal(stars, GameManager.Instance!.levelStarGot);
    }

    [Fact]
    public void ALevelAlreadyInTheSceneIsPlayedAndNoneIsLoaded()
    {
        var game = WithLevels(started: true);
        // Spawned before the manager, so it is already LevelWave.Instance when the manager looks
        // for a level.
        var placed = game.Spawn<LevelWave>("Hand-placed");
        game.Spawn<LevelManager>("LevelManager");

        Assert.Contains(LevelManager.LevelAlreadyInScene, game.LogLines.Errors);
        Assert.Single(game.Runtime.FindObjectsOfType<LevelWave>());
        Assert.Same(placed, LevelWave.Instance);
    }

    [Theory]
    [InlineData(false, 5, "NO LEVEL IN RESOURCE: Level 5")]
    [InlineData(true, 9, "NO LEVEL IN RESOURCE: Level 9")]
    public void AMissingTemplateIsLoggedWithTheNumberTried(bool started, int number, string line)
    {
        var game = WithLevels(started);
        GlobalValue.levelPlaying = number;
        // Both sources hold the same number, so the logged line is the same whichever is read;
        // started decides which one that is.
        game.Spawn<LevelManager>("LevelManager", m => m.testLevelMap = number);

        Assert.True(game.LogLines.Contains(LogLevel.Error, line));
        Assert.Null(LevelWave.Instance);
    }

    [Fact]
    public void ATemplateThatIsNoLevelIsReportedAsMissing()
    {
        var game = WithLevels(started: false);
        // The name is found in the resources, but the object has no LevelWave, so it must be
        // reported just like a missing one.
        game.Runtime.Resources.Add(LevelManager.TemplateName(2), new GameObject("Not a level"));
        game.Spawn<LevelManager>("LevelManager", m => m.testLevelMap = 2);

        Assert.Contains("NO LEVEL IN RESOURCE: Level 2", game.LogLines.Errors);
        Assert.Null(LevelWave.Instance);
    }
}
