using System.Numerics;

namespace Hollowtide.Engine.Rendering;

/// <summary>
/// Reorders quads drawn back to front so that quads of one atlas page come together (one texture switch,
/// one draw, per group) while the picture stays exactly as it was: a quad moves earlier only past quads
/// that cannot cover any of its pixels. The view is cut into a grid of cells; each cell remembers the last
/// group that drew into it, and a quad joins the latest group of its page that is no older than the
/// groups drawn under it, else opens a new group. Two quads whose bounds touch share a cell, so
/// overlapping quads keep their order; the grid only decides how finely "may overlap" is told apart.
/// </summary>
internal sealed class PageGrouping
{
    private const int GridSize = 64;

    private readonly int[] _lastGroupInCell = new int[GridSize * GridSize];
    private int[] _groupOfQuad = new int[1024];
    private int[] _groupStart = new int[64];
    private int[] _latestGroupOfPage = new int[8];
    private int[] _order = new int[1024];
    private int _groups;

    /// <summary>Quad indices in drawing order, after <see cref="Group"/>.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Groups made by the last <see cref="Group"/>: the texture switches the batch will need.</summary>
    public int Groups => _groups;

    /// <summary>Orders <paramref name="sequence"/> (indices into <paramref name="quads"/>, back to front) into page groups.</summary>
    public void Group(ReadOnlySpan<SpriteQuad> quads, ReadOnlySpan<int> sequence, in WorldRect view)
    {
        Count = sequence.Length;
        if (_groupOfQuad.Length < Count)
        {
            _groupOfQuad = new int[Math.Max(Count, _groupOfQuad.Length * 2)];
            _order = new int[_groupOfQuad.Length];
        }

        Array.Fill(_lastGroupInCell, -1);
        _latestGroupOfPage.AsSpan().Fill(-1);
        _groups = 0;
        var cellsPerUnit = new Vector2(GridSize) / Vector2.Max(view.Size, new Vector2(1e-6f));
        // A quad the grid cannot place (bounds not finite) is drawn after everything before it, and everything after it follows it.
        var floor = -1;
        for (var s = 0; s < sequence.Length; s++)
        {
            ref readonly var quad = ref quads[sequence[s]];
            var min = Vector2.Min(Vector2.Min(quad.bottomLeft, quad.bottomRight), Vector2.Min(quad.topRight, quad.topLeft));
            var max = Vector2.Max(Vector2.Max(quad.bottomLeft, quad.bottomRight), Vector2.Max(quad.topRight, quad.topLeft));
            var lo = (min - view.Min) * cellsPerUnit;
            var hi = (max - view.Min) * cellsPerUnit;
            var placed = float.IsFinite(lo.X) && float.IsFinite(lo.Y) && float.IsFinite(hi.X) && float.IsFinite(hi.Y);
            int x0 = 0, x1 = 0, y0 = 0, y1 = 0;
            var under = floor;
            if (placed)
            {
                x0 = Cell(lo.X);
                x1 = Cell(hi.X);
                y0 = Cell(lo.Y);
                y1 = Cell(hi.Y);
                for (var y = y0; y <= y1; y++)
                {
                    var row = _lastGroupInCell.AsSpan(y * GridSize, GridSize);
                    for (var x = x0; x <= x1; x++)
                    {
                        under = Math.Max(under, row[x]);
                    }
                }
            }

            var group = LatestGroupOf(quad.page);
            if (!placed || group < under || group < 0)
            {
                group = OpenGroup(quad.page);
            }

            _groupOfQuad[s] = group;
            _groupStart[group]++;
            if (!placed)
            {
                floor = group;
                continue;
            }

            for (var y = y0; y <= y1; y++)
            {
                _lastGroupInCell.AsSpan((y * GridSize) + x0, x1 - x0 + 1).Fill(group);
            }
        }

        // Counts to starts, then each quad to its group's next slot: groups in order, quads in their own order within one.
        var start = 0;
        for (var g = 0; g < _groups; g++)
        {
            var count = _groupStart[g];
            _groupStart[g] = start;
            start += count;
        }

        for (var s = 0; s < sequence.Length; s++)
        {
            _order[_groupStart[_groupOfQuad[s]]++] = sequence[s];
        }
    }

    private static int Cell(float at) => at <= 0f ? 0 : at >= GridSize - 1 ? GridSize - 1 : (int)at;

    private int LatestGroupOf(int page)
    {
        var slot = page - SpriteQuad.SolidPage;
        return (uint)slot < (uint)_latestGroupOfPage.Length ? _latestGroupOfPage[slot] : -1;
    }

    private int OpenGroup(int page)
    {
        if (_groups == _groupStart.Length)
        {
            Array.Resize(ref _groupStart, _groups * 2);
        }

        var slot = page - SpriteQuad.SolidPage;
        if (slot >= _latestGroupOfPage.Length)
        {
            var grown = new int[Math.Max(slot + 1, _latestGroupOfPage.Length * 2)];
            grown.AsSpan().Fill(-1);
            _latestGroupOfPage.CopyTo(grown, 0);
            _latestGroupOfPage = grown;
        }

        var group = _groups++;
        _groupStart[group] = 0;
        if (slot >= 0)
        {
            _latestGroupOfPage[slot] = group;
        }

        return group;
    }
}
