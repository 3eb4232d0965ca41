/*
 * Climbs from the running program's directory to the nearest ancestor holding Hollowtide.slnx and
 * returns the path of "content" beside it, without checking that this folder exists.
 */
namespace Hollowtide.Bench;

/// <summary>Finds the shipped <c>content/</c> folder from wherever the benchmark runs.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Hollowtide.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
