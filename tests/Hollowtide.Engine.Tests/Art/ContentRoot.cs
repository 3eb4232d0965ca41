/*
 * Walks up from the test's base directory and returns the nearest "content" folder that has an
 * "art" folder inside, passing over other "content" folders, and throws if it reaches the top
 * without one.
 */
namespace Hollowtide.Engine.Tests.Art;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
internal static class ContentRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "art")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content/art folder above " + AppContext.BaseDirectory);
    }
}
