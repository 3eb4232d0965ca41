/*
 * Reads override sets, each of which names a controller and maps the names of its clips to
 * replacement clips. Controllers and clips of all files involved must be in the library first,
 * because both are looked up by name. A set is stored only when it has no fault and everything it
 * refers to was loaded, so a partly filled set never reaches the library.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Animation;

/// <summary>Reading override sets: a controller with some clips replaced.</summary>
public sealed partial class AnimationLibrary
{
    private sealed partial class Parser
    {
        private static readonly string[] s_overrideFields = ["name", "controller", "clips"];

        public void ReadOverrideSets(Document document)
        {
            File = document.File;
            foreach (var node in Objects(document.Root, "overrides", ""))
            {
                BeginObject();
                var name = Name(node, "override set");
                var path = $"override set '{name ?? "?"}'";
                CheckFields(node, path, s_overrideFields);
                if (name is not null && library._overrideSets.ContainsKey(name))
                {
                    Error(node["name"]!, path, "name", $"a second override set named '{name}' (names are shared by all animation files)");
                    name = null;
                }

                AnimatorController? controller = null;
                // Needed beside Failed: when the controller was left out for its own faults,
                // nothing is reported here and Failed can stay false, yet the set must still be
                // dropped.
                var controllerMissing = false;
                if (String(node, "controller", path, required: true) is { } controllerName)
                {
                    if (!library._controllers.TryGetValue(controllerName, out controller))
                    {
                        controllerMissing = true;
                        if (!_brokenControllers.ContainsKey(controllerName))
                        {
                            Error(node["controller"]!, path, "controller", $"unknown controller '{controllerName}'; controllers: {List(library._controllers.Keys)}");
                        }
                    }
                }

                var replacements = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
                var clips = node["clips"];
                if (clips is null)
                {
                    Error(node, path, "clips", "missing: expected an object of original clip name → replacement clip");
                }
                else if (clips.Kind != JsonKind.Object)
                {
                    Error(clips, path, "clips", $"expected an object of original clip name → replacement clip, found {JsonNode.KindName(clips.Kind)}");
                }
                else
                {
                    // An empty object passes and gives a set that replaces nothing.
                    foreach (var (original, value) in clips.Members)
                    {
                        // Original names can be checked only against a loaded controller. Without
                        // one, the replacements are still looked up, so their faults are reported
                        // in the same pass.
                        if (controller is not null && controller.FindClip(original) < 0)
                        {
                            Error(value, path, "clips", $"controller '{controller.Name}' plays no clip named '{original}'; its clips: {List(controller.Clips.Select(c => c.Name))}");
                        }

                        if (value.Kind != JsonKind.String)
                        {
                            Error(value, path, "clips", $"expected the replacement clip's name for '{original}', found {JsonNode.KindName(value.Kind)}");
                            continue;
                        }

                        // A bare name is sought in the override set's own file, not the
                        // controller's; a clip from elsewhere is written "file/clip". A null
                        // result has either reported an error or marked a broken dependency, and
                        // both make Failed true.
                        if (FindClip(value.StringValue, document, value, path, "clips") is { } replacement)
                        {
                            // The key is the clip's plain name without its file, which identifies
                            // one clip because CheckClipNames refuses controllers whose clips
                            // share a name.
                            replacements[original] = replacement;
                        }
                    }
                }

                if (name is null || controllerMissing || Failed)
                {
                    continue;
                }

                library._overrideSets[name] = new AnimatorOverrideSet(name, controller, replacements);
            }
        }
    }
}
