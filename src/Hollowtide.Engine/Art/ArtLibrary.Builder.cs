/*
 * Turns parsed art files into library content in two phases. AddFile handles one file at a time
 * and only sorts its nodes into entry tables by kind and name. Build must follow the last AddFile,
 * because it works from whatever the tables hold by then. The tables outlive a single file, which
 * is how a name clash between two files is noticed. While collecting, a bad entry is reported
 * through the shared reader and skipped, and the rest carries on.
 */
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>The builder of the art library: files collected by name, then built in dependency order.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder(ArtLibrary library, ContentReader reader)
    {
        private readonly Dictionary<string, Entry> _paletteEntries = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Entry> _styleEntries = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Entry> _pictureEntries = new(StringComparer.Ordinal);
        /// <summary>
        /// The same entries as _pictureEntries, in reading order, which is the order Build walks
        /// them.
        /// </summary>
        private readonly List<Entry> _pictureOrder = [];
        /// <summary>
        /// Rigs have no table by name, so repeated names stay in this list until Build rejects
        /// them.
        /// </summary>
        private readonly List<Entry> _rigEntries = [];

        public void AddFile(string file, string text)
        {
            // Set before parsing so that errors found from here on are tied to this file.
            reader.File = file;
            if (reader.Parse(text) is not { } root || !reader.Is(root, JsonKind.Object, "", null, "an object with palettes, styles, pictures and rigs"))
            {
                return;
            }

            reader.CheckFields(root, "", "palettes", "styles", "pictures", "rigs");
            Collect(file, root, "palettes", "palette", _paletteEntries, null);
            Collect(file, root, "styles", "style", _styleEntries, null);
            CollectList(file, root, "pictures", "picture", _pictureEntries, _pictureOrder);
            CollectList(file, root, "rigs", "rig", null, _rigEntries);
        }

        public void Build()
        {
            // Styles come first: painting a picture reads its outline, highlight and shadow
            // colours from a finished style.
            foreach (var entry in _styleEntries.Values)
            {
                library._styles[entry.Name] = BuildStyle(entry);
            }

            // The results are dropped; the loop makes sure a palette is built even when no picture
            // names it.
            foreach (var entry in _paletteEntries.Values)
            {
                _ = PaletteFor(entry.Name, entry, null, 0, null);
            }

            foreach (var entry in _pictureOrder)
            {
                _ = PictureFor(entry.Name, entry, 0, null);
            }

            var rigNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in _rigEntries)
            {
                // Rigs may come from several files, so the reader is pointed back at this entry's
                // own before anything is reported.
                reader.File = entry.File;
                // The name is claimed before the rig is built, so a second rig of that name is
                // refused even if the first fails to build.
                if (!rigNames.Add(entry.Name))
                {
                    reader.Error(entry.Node.Line, Rig(entry.Name), "name", "another rig already has this name");
                    continue;
                }

                if (BuildRig(entry) is { } rig)
                {
                    library._rigs[rig.Name] = new RigSkeleton(rig);
                }
            }
        }

        // Palettes and styles are objects keyed by name.
        private void Collect(string file, JsonNode root, string field, string what, Dictionary<string, Entry> into, List<Entry>? order)
        {
            if (root[field] is not { } section || !reader.Is(section, JsonKind.Object, "", field, $"an object of {what}s by name"))
            {
                return;
            }

            foreach (var (name, node) in section.Members)
            {
                var path = $"{what} '{name}'";
                // The first entry keeps the name, also across files. Only nodes that passed the
                // object check below are in the table, so a malformed one doesn't block a later
                // good one.
                if (into.TryGetValue(name, out var first))
                {
                    reader.Error(node.KeyLine, path, null, $"another {what} has this name (in {first.File} line {first.Node.KeyLine})");
                    continue;
                }

                if (reader.Is(node, JsonKind.Object, path, null, $"an object describing the {what}"))
                {
                    var entry = new Entry(file, node, name);
                    into[name] = entry;
                    order?.Add(entry);
                }
            }
        }

        // Pictures and rigs are lists of objects that carry their own "name".
        private void CollectList(string file, JsonNode root, string field, string what, Dictionary<string, Entry>? into, List<Entry> order)
        {
            if (root[field] is not { } section || !reader.Is(section, JsonKind.Array, "", field, $"a list of {what}s"))
            {
                return;
            }

            for (var i = 0; i < section.Items.Count; i++)
            {
                var node = section.Items[i];
                // Items are called by position until their name is known, for example "picture 2"
                // for the third.
                var path = $"{what} {i}";
                if (!reader.Is(node, JsonKind.Object, path, null, $"an object describing a {what}"))
                {
                    continue;
                }

                var name = reader.String(node, "name", path, required: true);
                if (string.IsNullOrWhiteSpace(name))
                {
                    // A null name gets no report here; only an empty or blank one does.
                    if (name is not null)
                    {
                        reader.Error(node["name"]!.KeyLine, path, "name", "must not be empty");
                    }

                    continue;
                }

                var entry = new Entry(file, node, name);
                if (into is not null)
                {
                    if (into.TryGetValue(name, out var first))
                    {
                        reader.Error(node["name"]!.KeyLine, $"{what} '{name}'", "name", $"another {what} has this name (in {first.File} line {first.Node.Line})");
                        continue;
                    }

                    into[name] = entry;
                }

                order.Add(entry);
            }
        }

        private static string Pic(string name) => $"picture '{name}'";

        private static string Rig(string name) => $"rig '{name}'";
    }
}
