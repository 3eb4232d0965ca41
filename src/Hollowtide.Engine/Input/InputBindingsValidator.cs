using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Input;

/// <summary>Takes the control bindings (input.json) into the one-pass content check.</summary>
public sealed class InputBindingsValidator : IContentValidator
{
    public const string FileName = "input.json";

    public string Folder => ".";

    public void Validate(string root, ContentErrors errors)
    {
        var path = Path.Combine(root, FileName);
        if (File.Exists(path))
        {
            InputBindings.LoadFile(path, errors);
        }
    }
}
