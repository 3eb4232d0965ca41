/*
 * Checks PageGrouping, which reorders quads so that those on the same texture page are drawn
 * together, while quads that may overlap keep their given order. Small hand-made scenes pin the
 * exact order and group count. A large random scene then checks the general rules by comparing
 * every pair of quads, using bounds worked out separately in this class.
 */
using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Engine.Tests.Rendering;

public sealed class PageGroupingTests
{
    private static readonly WorldRect s_view = new(new Vector2(-10f, -10f), new Vector2(10f, 10f));

    /// <summary>
    /// Builds an upright rectangle from its lower-left corner (x0, y0) and upper-right corner (x1,
    /// y1), with y running up.
    /// </summary>
    private static SpriteQuad Quad(int page, float x0, float y0, float x1, float y1) => new()
    {
        page = page,
        bottomLeft = new Vector2(x0, y0),
        bottomRight = new Vector2(x1, y0),
        topRight = new Vector2(x1, y1),
        topLeft = new Vector2(x0, y1),
    };

    /// <summary>
    /// The starting order is simply 0, 1, 2 and so on, so each number in the result is an index
    /// into the quads array and a larger number means drawn later in the input.
    /// </summary>
    private static (int[] Order, int Groups) Group(SpriteQuad[] quads)
    {
        var grouping = new PageGrouping();
        grouping.Group(quads, Enumerable.Range(0, quads.Length).ToArray(), s_view);
        return (grouping.Order.ToArray(), grouping.Groups);
    }

    /// <summary>
    /// Each row holds a name, the quads, the expected draw order and the expected group count. In
    /// "apart", quad 2 can move ahead of quad 1 because 7..9 is clear of -1..1, giving two groups.
    /// In the next row it covers 0..2, which overlaps -1..1, so it stays last and there are three.
    /// Sharing just the edge x = 1 also counts as overlapping.
    /// </summary>
    public static TheoryData<string, SpriteQuad[], int[], int> Scenes => new()
    {
        // A later quad of page 0 joins the first page-0 group when nothing between covers its place.
        { "apart", [Quad(0, -9, -1, -7, 1), Quad(1, -1, -1, 1, 1), Quad(0, 7, -1, 9, 1)], [0, 2, 1], 2 },
        { "over the one between", [Quad(0, -9, -1, -7, 1), Quad(1, -1, -1, 1, 1), Quad(0, 0, -1, 2, 1)], [0, 1, 2], 3 },
        { "edges touching", [Quad(0, -9, -1, -7, 1), Quad(1, -1, -1, 1, 1), Quad(0, 1, -1, 3, 1)], [0, 1, 2], 3 },
        { "one page throughout", [Quad(2, -1, -1, 1, 1), Quad(2, -1, -1, 1, 1), Quad(2, 5, 5, 6, 6)], [0, 1, 2], 1 },
        { "solid colour quads group too", [Quad(SpriteQuad.SolidPage, -9, -9, -8, -8), Quad(0, 0, 0, 1, 1), Quad(SpriteQuad.SolidPage, 8, 8, 9, 9)], [0, 2, 1], 2 },
        // A quad with no finite bounds might cover anything: nothing is drawn across it (the last quad may join its group).
        { "a quad without bounds", [Quad(0, -9, -1, -7, 1), Quad(1, float.NaN, 0, 1, 1), Quad(0, 7, -1, 9, 1), Quad(1, 3, 3, 4, 4)], [0, 1, 3, 2], 3 },
        // Quads outside the view fall into its edge cells: still kept apart from quads far away inside it.
        { "outside the view", [Quad(0, -30, -30, -29, -29), Quad(1, 0, 0, 1, 1), Quad(0, -40, -40, -39, -39)], [0, 2, 1], 2 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Groups_pages_without_reordering_what_may_overlap(string scene, SpriteQuad[] quads, int[] expected, int groups)
    {
        var (order, made) = Group(quads);

        // The scene name is used only in this message, to show which row failed and the order it
        // produced.
        Assert.True(expected.SequenceEqual(order), $"{scene}: drawn {string.Join(", ", order)}");
        Assert.Equal(groups, made);
    }

    [Fact]
    public void A_crowded_scene_keeps_every_overlapping_pair_in_order_with_fewer_switches()
    {
        // The fixed seed gives the same scene on every run. Positions start at -12, beyond the
        // view's edge at -10, so quads can fall partly or wholly outside it.
        var random = new RandomSource(11);
        var quads = new SpriteQuad[600];
        for (var i = 0; i < quads.Length; i++)
        {
            var x = random.Range(-12f, 11f);
            var y = random.Range(-12f, 11f);
            quads[i] = Quad(random.Range(-1, 3), x, y, x + random.Range(0.05f, 1.5f), y + random.Range(0.05f, 1.5f));
        }

        var (order, groups) = Group(quads);

        // Sorting the result must give back 0 to 599, which proves that no quad was lost or drawn
        // twice.
        Assert.Equal(Enumerable.Range(0, quads.Length), order.Order());
        // Turns the order round: position[q] is the place at which quad q is drawn, so each pair
        // below is compared with two lookups instead of a search.
        var position = new int[quads.Length];
        for (var i = 0; i < order.Length; i++)
        {
            position[order[i]] = i;
        }

        for (var a = 0; a < quads.Length; a++)
        {
            // Starting at a + 1 visits each pair once with a as the earlier quad. Where the two
            // overlap, a must still be drawn first, or the picture would change.
            for (var b = a + 1; b < quads.Length; b++)
            {
                if (Bounds(quads[a]).Overlaps(Bounds(quads[b])))
                {
                    Assert.True(position[a] < position[b], $"quads {a} and {b} overlap and were swapped");
                }
            }
        }

        // Counts the runs of equal pages in the input order: one for the first quad, plus one at
        // each change of page.
        var switches = 1 + Enumerable.Range(1, quads.Length - 1).Count(i => quads[i].page != quads[i - 1].page);
        // Keeping the input order would satisfy the pair check above, so this demands a real gain:
        // fewer than half as many groups as runs.
        Assert.True(groups < switches / 2, $"{groups} groups for {switches} page switches");
        // The reported count must match the runs of equal pages counted again in the resulting
        // order.
        Assert.Equal(groups, 1 + Enumerable.Range(1, order.Length - 1).Count(i => quads[order[i]].page != quads[order[i - 1]].page));
    }

    /// <summary>
    /// Takes the smallest and largest x and y over the four corners, so it does not depend on which
    /// corner is which.
    /// </summary>
    private static WorldRect Bounds(in SpriteQuad q) => new(
        Vector2.Min(Vector2.Min(q.bottomLeft, q.bottomRight), Vector2.Min(q.topRight, q.topLeft)),
        Vector2.Max(Vector2.Max(q.bottomLeft, q.bottomRight), Vector2.Max(q.topRight, q.topLeft)));
}
