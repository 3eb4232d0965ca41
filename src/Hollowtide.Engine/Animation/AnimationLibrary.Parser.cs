using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>The reader of animation files: what every part shares (the file, faults, objects left out and clip lookup).</summary>
public sealed partial class AnimationLibrary
{
    private sealed partial class Parser(AnimationLibrary library, ContentErrors errors) : ContentReader("", errors)
    {
        private static readonly string[] s_topLevel = ["clips", "controllers", "overrides"];

        // Names whose definitions had faults: references to them are not reported a second time.
        // Each with where the first fault behind it stands, so that uses elsewhere fold into that fault.
        private readonly Dictionary<string, string> _brokenClips = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> _brokenControllers = new(StringComparer.Ordinal);
        private string? _brokenDependency;
        private int _errorsAtStart;
        private bool _dependsOnBroken;

        public void CheckTopLevel(Document document)
        {
            File = document.File;
            CheckFields(document.Root, "", s_topLevel);
        }

        private bool Failed => Errors.Count > _errorsAtStart || _dependsOnBroken;

        private string FirstCause => Errors.Count > _errorsAtStart ? Errors.All[_errorsAtStart].Where : _brokenDependency ?? File;

        private void BeginObject()
        {
            _errorsAtStart = Errors.Count;
            _dependsOnBroken = false;
            _brokenDependency = null;
        }

        /// <summary>A clip by name: "walk" in the same file, or "file/walk" in another.</summary>
        private AnimationClip? FindClip(string reference, Document document, JsonNode node, string path, string field)
        {
            var key = reference.Contains('/', StringComparison.Ordinal) ? reference : document.Stem + "/" + reference;
            if (library._clips.TryGetValue(key, out var clip))
            {
                return clip;
            }

            if (!_brokenClips.ContainsKey(key))
            {
                var local = library._clips.Values.Where(c => c.Key.StartsWith(document.Stem + "/", StringComparison.Ordinal)).Select(c => c.Name);
                Error(node, path, field, $"unknown clip '{reference}'; clips of this file: {List(local)} (a clip of another file is named \"file/clip\")");
            }
            else
            {
                // The clip's own faults were reported; the object that uses it is left out without a second report.
                _dependsOnBroken = true;
                _brokenDependency ??= _brokenClips[key];
            }

            return null;
        }

        private string? Name(JsonNode node, string what, string parentPath = "")
        {
            var value = node["name"];
            var path = string.IsNullOrEmpty(parentPath) ? what : $"{parentPath} {what}";
            if (value is null)
            {
                Error(node, path, "name", $"missing: every {what} needs a name");
                return null;
            }

            if (value.Kind != JsonKind.String || value.StringValue.Length == 0)
            {
                Error(value, path, "name", $"expected a non-empty string, found {Describe(value)}");
                return null;
            }

            if (what == "clip" && value.StringValue.Contains('/', StringComparison.Ordinal))
            {
                Error(value, path, "name", "a clip name cannot contain '/' (it separates a file's name from a clip's)");
                return null;
            }

            return value.StringValue;
        }

        private T ErrorValue<T>(JsonNode at, string path, string field, string message, T value)
        {
            Error(at, path, field, message);
            return value;
        }

        private static string List(IEnumerable<string?> names)
        {
            var list = string.Join(", ", names.Where(n => n is not null));
            return list.Length == 0 ? "none" : list;
        }
    }
}
