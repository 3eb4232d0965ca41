using System.Globalization;
using Hollowtide.Engine.Storage;

namespace Hollowtide.Engine.Raylib;

/// <summary>Where the window was and how big, kept in the saved values so the next run opens it the same way.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The smallest window the game opens; a stored size below it is not trusted.</summary>
    public const int MinWidth = 320;

    public const int MinHeight = 180;

    private const string Key = "window.placement";

    /// <summary>The stored placement, or null when none is stored or the stored one cannot be a window.</summary>
    public static WindowPlacement? Read(SavedValues values)
    {
        var parts = values.GetString(Key).Split(' ');
        if (parts.Length != 5)
        {
            return null;
        }

        var numbers = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        // Sizes past any display are a damaged value, not a wish.
        const int largest = 16384;
        if (numbers[2] is < MinWidth or > largest || numbers[3] is < MinHeight or > largest || Math.Abs(numbers[0]) > largest || Math.Abs(numbers[1]) > largest)
        {
            return null;
        }

        return new WindowPlacement(numbers[0], numbers[1], numbers[2], numbers[3], numbers[4] != 0);
    }

    public void Write(SavedValues values) =>
        values.SetString(Key, string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height} {(FullScreen ? 1 : 0)}"));
}
