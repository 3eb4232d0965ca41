using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Audio;

/// <summary>Takes the sound files into the one-pass content check: parsed and checked, not synthesised.</summary>
public sealed class SoundContentValidator : IContentValidator
{
    public string Folder => SoundLibrary.Folder;

    /// <summary>A content folder without this subfolder simply has none of it.</summary>
    public void Validate(string root, ContentErrors errors)
    {
        if (Directory.Exists(Path.Combine(root, Folder)))
        {
            SoundLibrary.Parse(root, errors);
        }
    }
}
