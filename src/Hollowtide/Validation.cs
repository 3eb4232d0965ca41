/*
 * Checks a content folder without starting the game, sending errors to standard error and a
 * closing summary to standard output.
 */
using Hollowtide.Engine.Content;
using Hollowtide.Game;

namespace Hollowtide;

/// <summary>The <c>--validate</c> pass: reads every content file and prints every error it finds.</summary>
public static class Validation
{
    public static int Run(LaunchOptions options)
    {
        // An explicit folder wins; the search runs only when none was given, and only that search
        // can leave root null.
        var root = options.ContentRoot ?? ContentPaths.Find();
        if (root is null)
        {
            Console.Error.WriteLine("The content folder was not found: looked for content/project.json beside the game and above the working folder");
            return 1;
        }

        var errors = GameContent.Validate(root).Folded;
        foreach (var error in errors)
        {
            Console.Error.WriteLine(error.ToString());
        }

        Console.WriteLine(errors.Count == 0 ? $"Content in {root}: no errors." : $"Content in {root}: {errors.Count} error(s).");
        return errors.Count == 0 ? 0 : 1;
    }
}
