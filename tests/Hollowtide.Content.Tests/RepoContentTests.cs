/*
 * Validates the repository's content files against the setup built from the game assembly, then
 * loads them and checks that the build order opens with the start scene and the menu.
 */
using System.Reflection;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Content.Tests;

public sealed class RepoContentTests
{
    /// <summary>
    /// Loads the assembly by name, so the content is checked against the game's own types.
    /// </summary>
    private static ContentSetup GameSetup() => ContentSetup.ForAssemblies(Assembly.Load("Hollowtide.Game"));

    [Fact]
    public void EveryContentFileOfTheRepositoryValidates()
    {
        var root = ContentPaths.Find();
        Assert.NotNull(root);

        var errors = ContentValidator.Validate(root, GameSetup());

        Assert.True(errors.Count == 0, errors.ToString());
    }

    [Fact]
    public void TheBuildOrderStartsWithTheStartSceneAndTheMenu()
    {
        var runtime = new Runtime();

        var content = ContentLoader.LoadAll(ContentPaths.Find()!, runtime, GameSetup());

        Assert.Equal(["Start", "Menu"], content.Project.BuildOrder.Take(2));
        // Loading by index 0 shows that the runtime received the same order as the project file.
        Assert.True(runtime.Scenes.LoadSceneNow(runtime.Scenes.NameAt(0)!));
        Assert.Equal("Start", runtime.Scenes.ActiveScene.Name);
    }
}
