/*
 * Pins how ContentPaths.Find chooses a content folder: the first argument beats the second, and
 * with neither given the start folders are climbed until an ancestor holds content.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Tests.Content;

public sealed class ContentPathsTests
{
    [Fact]
    public void TheFolderIsFoundWalkingUpAndOverridesWin()
    {
        using var folder = new ContentFolder();
        var repo = folder.Root;
        var content = Path.Combine(repo, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "project.json"), "{}");
        var deep = Path.Combine(repo, "tests", "bin", "Debug");
        Directory.CreateDirectory(deep);
        var elsewhere = Path.GetTempPath();

        Assert.Equal(content, ContentPaths.Find(null, null, [deep]));
        // An empty second argument counts as not given, and a missing start folder does no harm,
        // since its parent already holds content.
        Assert.Equal(content, ContentPaths.Find(null, "", [Path.Combine(repo, "no-such-folder-yet"), deep]));
        Assert.Equal(Path.GetFullPath(elsewhere), ContentPaths.Find(null, elsewhere, [deep]));
        Assert.Equal(Path.GetFullPath(repo), ContentPaths.Find(repo, elsewhere, [deep]));
        Assert.Null(ContentPaths.Find(null, null, [Path.Combine(Path.GetPathRoot(repo)!, "proc")]));
    }
}
