using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Takes the art descriptions into the one-pass content check.</summary>
public sealed class ArtContentValidator : IContentValidator
{
    public string Folder => "art";

    /// <summary>A content folder without this subfolder simply has none of it.</summary>
    public void Validate(string root, ContentErrors errors)
    {
        if (Directory.Exists(Path.Combine(root, Folder)))
        {
            ArtLibrary.Load(root, errors);
        }
    }
}
