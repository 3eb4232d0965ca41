namespace Hollowtide.Game.Helpers;

/// <summary>
/// The last text made from freshly formatted characters: a read-out that shows the same value frame after
/// frame hands out the same string and allocates nothing.
/// </summary>
public sealed class CachedText
{
    public string Text { get; private set; } = "";

    /// <summary>The text for <paramref name="characters"/>, made anew only when they differ from the last.</summary>
    public string Set(ReadOnlySpan<char> characters)
    {
        if (!characters.SequenceEqual(Text))
        {
            Text = new string(characters);
        }

        return Text;
    }
}
