namespace Hollowtide.Engine.Content;

/// <summary>
/// The bounds every content file is read within, far above what the game's own files need (nesting 12,
/// strings of 611 characters, 120 KiB per file), so that a hostile or broken file is refused with its
/// line instead of exhausting the stack or memory.
/// </summary>
public static class JsonLimits
{
    /// <summary>Deepest nesting of lists and objects.</summary>
    public const int MaxDepth = 64;

    /// <summary>Longest string or member name, in characters.</summary>
    public const int MaxStringLength = 64 * 1024;

    /// <summary>Largest file, in bytes of UTF-8.</summary>
    public const int MaxDocumentBytes = 4 * 1024 * 1024;
}
