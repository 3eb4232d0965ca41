using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>Takes the animation files into the one-pass content check.</summary>
public sealed class AnimationContentValidator : IContentValidator
{
    public string Folder => "animations";

    /// <summary>A content folder without this subfolder simply has none of it.</summary>
    public void Validate(string root, ContentErrors errors)
    {
        if (Directory.Exists(Path.Combine(root, Folder)))
        {
            AnimationLibrary.Validate(Path.Combine(root, Folder), errors);
        }
    }
}
