using Hollowtide.Engine.Diagnostics;

namespace Hollowtide.Engine.Input;

/// <summary>A backend that can learn pads it has no built-in mapping for (the desktop's, through SDL-style mapping lines).</summary>
public interface IGamepadMappingTarget
{
    /// <summary>Adds the mapping lines; a line for a pad already known replaces its mapping.</summary>
    void AddGamepadMappings(string lines);
}

/// <summary>
/// Reads extra gamepad mappings from a text file a player can extend (<c>content/gamepads.txt</c>): one pad per
/// line in the SDL game-controller format, "GUID,name,a:b0,b:b1,...,platform:Linux,"; lines starting with '#'
/// and blank lines are skipped. A line that is not of that form is reported with its number and left out.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamepads.txt";

    /// <summary>The well-formed lines of <paramref name="text"/>, and a message for each line left out (file name and line number first).</summary>
    public static (string Lines, List<string> Faults) Read(string text, string shownName)
    {
        var good = new List<string>();
        var faults = new List<string>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length != 32 || !fields[0].All(Uri.IsHexDigit) || fields[1].Trim().Length == 0)
            {
                faults.Add($"{shownName}:{number}: not a mapping line (\"GUID of 32 hex digits,name,button:element,...\"); it is left out");
                continue;
            }

            good.Add(line);
        }

        return (string.Join('\n', good), faults);
    }

    /// <summary>Reads <paramref name="path"/> (a missing file is no fault) and hands its mappings to the input's backend when it can take them.</summary>
    public static int Load(InputState input, string path, Log log)
    {
        if (!File.Exists(path) || input.Backend is not IGamepadMappingTarget target)
        {
            return 0;
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{FileName}: cannot be read ({e.Message}); only the built-in gamepad mappings are known.");
            return 0;
        }

        var (lines, faults) = Read(text, FileName);
        foreach (var fault in faults)
        {
            log.Warning(fault);
        }

        var count = lines.Length == 0 ? 0 : lines.Split('\n').Length;
        if (count > 0)
        {
            target.AddGamepadMappings(lines);
            log.Info($"Gamepads: {count} extra mapping(s) read from {FileName}.");
        }

        return count;
    }
}
