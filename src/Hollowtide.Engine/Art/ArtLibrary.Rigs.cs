/*
 * Turns one rig entry into a RigDefinition in two passes. The first reads the parts and keeps
 * those with a usable, unique name; the second checks parents, which may be listed after their
 * children. A structural fault only marks the rig as invalid, so the remaining parts are still
 * checked before null is returned. Part pictures are looked up among finished ones, so pictures
 * must be built before rigs.
 */
using System.Numerics;
using Hollowtide.Engine.Content;

namespace Hollowtide.Engine.Art;

/// <summary>Building rigs: parts, bones and poses.</summary>
public sealed partial class ArtLibrary
{
    private sealed partial class Builder
    {
        /// <summary>
        /// Does not set the reader's File, so the caller must have set it to the entry's file.
        /// </summary>
        private RigDefinition? BuildRig(Entry entry)
        {
            var node = entry.Node;
            var path = Rig(entry.Name);
            reader.CheckFields(node, path, "name", "parts");
            if (node["parts"] is not { } partsNode)
            {
                reader.Error(node.Line, path, "parts", "missing; expected a list of parts");
                return null;
            }

            if (!reader.Is(partsNode, JsonKind.Array, path, "parts", "a list of parts"))
            {
                return null;
            }

            var parts = new List<RigPartDefinition>();
            // Lets the second pass find the line of a part's "parent" field, as the definition
            // keeps only the part's own line.
            var partNodes = new Dictionary<RigPartDefinition, JsonNode>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var valid = true;
            for (var i = 0; i < partsNode.Items.Count; i++)
            {
                var p = partsNode.Items[i];
                var partPath = $"{path} part {i}";
                if (!reader.Is(p, JsonKind.Object, partPath, null, "an object describing a part"))
                {
                    valid = false;
                    continue;
                }

                var partName = reader.String(p, "name", partPath, required: true);
                if (string.IsNullOrEmpty(partName))
                {
                    valid = false;
                    continue;
                }

                // From here messages name the part instead of its index.
                partPath = $"{path} part '{partName}'";
                reader.CheckFields(p, partPath, "name", "picture", "parent", "joint", "angle", "scale", "order");
                // A repeated name is dropped here, which keeps names unique; ToDictionary below
                // would throw on a duplicate.
                if (!names.Add(partName))
                {
                    reader.Error(p["name"]!.KeyLine, partPath, "name", "another part of this rig has this name");
                    valid = false;
                    continue;
                }

                ArtPicture? picture = null;
                if (reader.String(p, "picture", partPath) is { } pictureName)
                {
                    picture = library.Picture(pictureName);
                    // An unknown picture is reported but does not reject the rig. The part stays
                    // without a picture, just as if the field were omitted.
                    if (picture is null)
                    {
                        reader.Error(p["picture"]!.KeyLine, partPath, "picture", $"no picture named '{pictureName}'");
                    }
                }

                var scale = Vector2.One;
                if (p["scale"] is { } s)
                {
                    // A single number scales both axes: 2 gives (2, 2), while [2, 0.5] is taken as
                    // x and y.
                    scale = s.Kind == JsonKind.Number ? new Vector2((float)s.NumberValue) : reader.Vec2(p, "scale", partPath, Vector2.One, "x, y; or one number");
                }

                var definition = new RigPartDefinition
                {
                    Name = partName,
                    Picture = picture,
                    Parent = reader.String(p, "parent", partPath),
                    Joint = reader.Vec2(p, "joint", partPath, Vector2.Zero),
                    RestAngle = reader.Number(p, "angle", partPath, 0),
                    RestScale = scale,
                    Order = reader.Int(p, "order", partPath, 0),
                    Line = p.Line,
                };
                parts.Add(definition);
                partNodes[definition] = p;
            }

            // Holds only the parts that were kept, so a child of a rejected part also gets an
            // error about its missing parent.
            var byName = parts.ToDictionary(part => part.Name, StringComparer.Ordinal);
            foreach (var part in parts)
            {
                if (part.Parent is null)
                {
                    continue;
                }

                // Parent is set only when the field was read, so the "parent" node exists here.
                var line = partNodes[part]["parent"]!.KeyLine;
                var partPath = $"{path} part '{part.Name}'";
                if (!byName.ContainsKey(part.Parent))
                {
                    reader.Error(line, partPath, "parent", $"no part named '{part.Parent}' in this rig");
                    valid = false;
                    continue;
                }

                // Walk up the parents; coming back to this part means a cycle.
                var at = part;
                // The step limit ends the walk for a part that hangs off a cycle without being in
                // it. With c under a, and a and b under each other, c's walk goes a, b, a, b and
                // stops with no error; a and b each report the cycle on their own turn. An unknown
                // parent further up gives null and also ends the walk.
                for (var steps = 0; at?.Parent is not null && steps <= parts.Count; steps++)
                {
                    at = byName.GetValueOrDefault(at.Parent);
                    if (at == part)
                    {
                        reader.Error(line, partPath, "parent", "parents form a cycle back to this part");
                        valid = false;
                        break;
                    }
                }
            }

            // Also reached when the list had items but each was rejected, so this error can follow
            // theirs.
            if (parts.Count == 0)
            {
                reader.Error(partsNode.KeyLine, path, "parts", "a rig needs at least one part");
                valid = false;
            }

            // All or nothing: one invalid part discards the whole rig.
            return valid ? new RigDefinition { Name = entry.Name, Parts = parts, File = entry.File, Line = node.Line } : null;
        }
    }
}
