namespace Hollowtide.TestSupport;

/// <summary>The repository's own files (the shipped content above all), found from a test's build folder.</summary>
public static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The shipped <c>content/</c> folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    /// <summary>A path below the repository's root, such as <c>content/input.json</c>.</summary>
    public static string File(string relative) => Path.Combine(Root, relative);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "Hollowtide.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Hollowtide.slnx above " + AppContext.BaseDirectory);
    }
}
