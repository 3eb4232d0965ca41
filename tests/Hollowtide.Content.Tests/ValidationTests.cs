using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game;

namespace Hollowtide.Content.Tests;

/// <summary>
/// Slips made in a copy of the shipped content, checked as <c>--validate</c> checks them: each is one
/// line in the one error form, at the slip's own line, and what passes loads.
/// </summary>
public sealed class ValidationTests : IDisposable
{
    private readonly string _copy = Directory.CreateTempSubdirectory("hollowtide-validate-").FullName;

    public ValidationTests()
    {
        var shipped = ContentPaths.Find()!;
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_copy, recursive: true);

    // One misspelled field per format, and one misspelled name: (file, text, slip, the error with {line} for the slip's line).
    public static TheoryData<string, string, string, string> OneSlipPerFormat => new()
    {
        { "templates/Pickups/Coin.json", "\"rewarded\":", "\"rewardd\":", "templates/Pickups/Coin.json:{line}: Coin: CoinItem.rewardd: unknown field; did you mean 'rewarded'?" },
        { "templates/Pickups/Coin.json", "\"sprite\": \"coin\"", "\"sprite\": \"cion\"", "templates/Pickups/Coin.json:{line}: Coin/Look: SpriteRenderer.sprite: there is no Sprite named 'cion'; did you mean 'coin'?" },
        { "animations/props.json", "\"length\": 1.0, \"loop\": true,", "\"lenght\": 1.0, \"loop\": true,", "animations/props.json:{line}: clip 'BarrelStill': lenght: unknown field; did you mean 'length'?" },
        { "art/pickups.json", "\"pivot\": [0.5, 0.96]", "\"pivto\": [0.5, 0.96]", "art/pickups.json:{line}: picture 'pickup/ammo': pivto: unknown field; did you mean 'pivot'?" },
        { "sounds/ui.json", "\"volume\": 0.4,", "\"volme\": 0.4,", "sounds/ui.json:{line}: ui_back: volme: unknown field; did you mean 'volume'?" },
        { "input.json", "\"deadZone\":", "\"deadZon\":", "input.json:{line}: deadZon: unknown field; did you mean 'deadZone'?" },
    };

    [Theory]
    [MemberData(nameof(OneSlipPerFormat))]
    public void OneSlipIsOneErrorAtItsLineAndItsFollowOnsOneMore(string file, string text, string slip, string expected)
    {
        var line = Slip(file, text, slip);

        var errors = GameContent.Validate(_copy).Folded.Select(e => e.ToString()).ToList();

        Assert.Equal(expected.Replace("{line}", line.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), errors[0]);
        // Whatever was left out because of it is said once, naming the slip as its cause.
        var cause = $"(because of {file}:{line})";
        Assert.All(errors.Skip(1), e => Assert.Contains(cause, e, StringComparison.Ordinal));
        Assert.True(errors.Count <= 3, string.Join('\n', errors));
    }

    // References that loading resolves, and values out of their range: (file, text, slip, a part of the one error).
    public static TheoryData<string, string, string, string> FaultsLoadingWouldMeet => new()
    {
        { "templates/Props/BarrelExplosive.json", "\"controller\": \"barrel\"", "\"controller\": \"barel\"", "Animator.controller: there is no AnimatorController named 'barel'; did you mean 'barrel'?" },
        { "templates/Pickups/Coin.json", "\"sound\": \"coin\"", "\"sound\": \"coin_gone\"", "CoinItem.sound: there is no AudioClip named 'coin_gone'" },
        { "Levels/Level 1.json", "\"numberEnemy\": 3,", "\"numberEnemy\": -3,", "WaveTrigger.enemyWave.enemySpawns[0].numberEnemy: expected a number from 0 to 10000, got -3" },
        { "Levels/Level 1.json", "\"numberEnemy\": 3,", "\"numberEnemy\": \"three\",", "enemySpawns[0].numberEnemy: expected a whole number" },
        { "Levels/Level 1.json", "\"rateMin\": 1.5,", "\"rateMin\": 1e39,", "enemySpawns[0].rateMin: 1E+39 is out of range for a float" },
    };

    [Theory]
    [MemberData(nameof(FaultsLoadingWouldMeet))]
    public void ValidationReportsWhatLoadingWouldMeet(string file, string text, string slip, string expected)
    {
        var line = Slip(file, text, slip);

        var error = Assert.Single(GameContent.Validate(_copy).Folded);

        Assert.Equal((file, line), (error.File, error.Line));
        Assert.Contains(expected, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelFileReplacedByAFolderIsReported()
    {
        var level = Path.Combine(_copy, "Levels", "Level 3.json");
        File.Delete(level);
        Directory.CreateDirectory(level);

        var error = Assert.Single(GameContent.Validate(_copy).Folded);

        Assert.Equal("Levels/Level 3.json: is a folder, not a file; nothing is read from it", error.ToString());
    }

    [Fact]
    public void DeepNestingIsRefusedWithItsLineInsteadOfOverflowingTheStack()
    {
        File.WriteAllText(Path.Combine(_copy, "templates", "Deep.json"), "{\n\"name\": " + new string('[', 200_000));

        var error = Assert.Single(GameContent.Validate(_copy).Folded);

        Assert.Equal(("templates/Deep.json", 2), (error.File, error.Line));
        Assert.Contains("not valid JSON: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadSpriteNameLeavesOnlyThatPartUndrawnAndTheLevelPlayable()
    {
        Slip("Levels/Level 1.json", "\"sprite\": \"heli/rotor\"", "\"sprite\": \"heli/rotr\"");
        var runtime = new Runtime();

        var content = GameContent.Load(runtime, _copy);

        Assert.Single(content.Errors.Folded);
        var level = runtime.Resources.Load<GameObject>("Levels/Level 1");
        Assert.NotNull(level);
        var renderers = level.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        Assert.Null(Assert.Single(renderers, r => r.GameObject.Name == "mainRotor").sprite);
        Assert.NotNull(Assert.Single(renderers, r => r.GameObject.Name == "body").sprite);
    }

    // Replaces the first occurrence of text in a copied file; returns its 1-based line.
    private int Slip(string file, string text, string slip)
    {
        var path = Path.Combine(_copy, file);
        var content = File.ReadAllText(path);
        var at = content.IndexOf(text, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} no longer holds {text}");
        File.WriteAllText(path, string.Concat(content.AsSpan(0, at), slip, content.AsSpan(at + text.Length)));
        return content.AsSpan(0, at).Count('\n') + 1;
    }
}
