/*
 * Drives a DynamicTree with a seeded run of 3,000 random operations and checks it against a plain
 * dictionary that records what each leaf should hold. Each operation inserts, removes, relayers or
 * moves one item, and the dictionary is updated in the same branch, so the two must change
 * together. After every 50 operations the tree validates itself, its count is compared, and ten
 * random queries are matched against a scan over all recorded leaves.
 */
using System.Numerics;
using Hollowtide.Engine.Physics;

namespace Hollowtide.Engine.Tests.Physics;

public sealed class DynamicTreeTests
{
    [Fact]
    public void Inserts_moves_removes_and_layer_changes_keep_the_tree_sound_and_its_queries_exact()
    {
        // Leaves wander (most within their margin, some out of it, some far from where they were put, some
        // with boxes stretched ahead), leave and come back, and change layers;
        // after every round the tree must still be balanced and linked right, and every query must find
        // exactly the leaves a look at all of them finds.
        var random = new Random(3);
        var tree = new DynamicTree();
        // Maps an item to the leaf handle Insert returned and to its current layer bit. Remove,
        // SetLayers, Move and FatBounds take the handle, while queries report the item.
        var leaves = new Dictionary<int, (int Leaf, uint Layers)>();
        var centers = new Vector2[400];
        var nextItem = 0;

        Aabb BoxAt(Vector2 center) => Aabb.FromCenter(center, new Vector2(0.3f + (random.NextSingle() * 0.7f), 0.3f + (random.NextSingle() * 0.7f)));
        uint RandomLayer() => 1u << random.Next(4);

        for (var round = 0; round < 60; round++)
        {
            for (var op = 0; op < 50; op++)
            {
                var roll = random.Next(10);
                if (leaves.Count < 50 || roll == 0)
                {
                    // The counter advances even when the id is still in use, so a skipped insert
                    // tries the next id later instead of sticking on one. The modulo keeps ids
                    // inside the centers array.
                    var item = nextItem++ % centers.Length;
                    if (leaves.ContainsKey(item))
                    {
                        continue;
                    }

                    centers[item] = new Vector2(random.NextSingle() * 40f, random.NextSingle() * 40f);
                    var layers = RandomLayer();
                    leaves[item] = (tree.Insert(BoxAt(centers[item]).Expanded(0.2f), item, layers), layers);
                }
                else
                {
                    var item = leaves.Keys.ElementAt(random.Next(leaves.Count));
                    var (leaf, layers) = leaves[item];
                    if (roll == 1)
                    {
                        tree.Remove(leaf);
                        leaves.Remove(item);
                    }
                    else if (roll == 2)
                    {
                        layers = RandomLayer();
                        tree.SetLayers(leaf, layers);
                        leaves[item] = (leaf, layers);
                    }
                    else
                    {
                        // Roll 3 shifts by up to 3 on each axis, enough to leave the 0.2 margin;
                        // the other rolls shift by at most 0.15.
                        centers[item] += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (roll == 3 ? 6f : 0.3f);
                        var tight = BoxAt(centers[item]);
                        var lead = roll == 4 ? new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) : Vector2.Zero;
                        var wanted = tight.Expanded(0.2f);
                        // The lead stretches only the side it points to: a lead of (0.4, -0.3)
                        // lowers Min by (0, 0.3) and raises Max by (0.4, 0).
                        wanted = new Aabb(wanted.Min + Vector2.Min(lead, Vector2.Zero), wanted.Max + Vector2.Max(lead, Vector2.Zero));
                        var before = tree.FatBounds(leaf);
                        var moved = tree.Move(leaf, tight, 0.2f, lead);
                        // A move either replaces the fat box with exactly the wanted one or leaves
                        // it untouched, and the return value must say which.
                        Assert.Equal(moved ? wanted : before, tree.FatBounds(leaf));
                        Assert.True(tree.FatBounds(leaf).Contains(tight));
                    }
                }
            }

            Assert.True(tree.Validate());
            Assert.Equal(leaves.Count, tree.Count);
            for (var q = 0; q < 10; q++)
            {
                var area = Aabb.FromCenter(new Vector2(random.NextSingle() * 40f, random.NextSingle() * 40f), new Vector2(random.NextSingle() * 5f));
                var mask = (uint)random.Next(1, 16);
                var found = new List<int>();
                tree.Query(area, found, mask);
                // Fat bounds, not tight boxes, decide what is expected. Both sides are sorted
                // because the tree's order is not part of the check, yet a duplicate would still
                // show.
                var expected = leaves.Where(l => (l.Value.Layers & mask) != 0 && tree.FatBounds(l.Value.Leaf).Overlaps(area)).Select(l => l.Key);
                Assert.Equal(expected.Order(), found.Order());
            }
        }
    }
}
