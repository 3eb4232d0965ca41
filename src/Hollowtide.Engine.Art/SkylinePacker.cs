namespace Hollowtide.Engine.Art;

/// <summary>
/// Packs rectangles onto one page by keeping the page's skyline (the top edge of what is placed so
/// far) and dropping each rectangle where it rests lowest, leftmost on ties.
/// </summary>
internal sealed class SkylinePacker(int width, int maxHeight)
{
    private readonly List<(int X, int Y, int Width)> _skyline = [(0, 0, width)];

    public int Width { get; } = width;

    /// <summary>The height used so far.</summary>
    public int UsedHeight { get; private set; }

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        var bestY = int.MaxValue;
        var bestIndex = -1;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var sx = _skyline[i].X;
            if (sx + w > Width)
            {
                break;
            }

            // The rectangle rests on the highest segment it spans.
            var top = 0;
            var covered = 0;
            for (var j = i; j < _skyline.Count && covered < w; j++)
            {
                top = Math.Max(top, _skyline[j].Y);
                covered += _skyline[j].Width;
            }

            if (top + h <= maxHeight && top < bestY)
            {
                bestY = top;
                bestIndex = i;
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        x = _skyline[bestIndex].X;
        y = bestY;
        Raise(x, w, y + h);
        UsedHeight = Math.Max(UsedHeight, y + h);
        return true;
    }

    private void Raise(int x, int w, int newY)
    {
        var end = x + w;
        var updated = new List<(int X, int Y, int Width)>(_skyline.Count + 2);
        var inserted = false;
        foreach (var s in _skyline)
        {
            var sEnd = s.X + s.Width;
            if (sEnd <= x)
            {
                updated.Add(s);
                continue;
            }

            if (!inserted)
            {
                if (s.X < x)
                {
                    updated.Add((s.X, s.Y, x - s.X));
                }

                updated.Add((x, newY, w));
                inserted = true;
            }

            // Whatever sticks out past the new rectangle keeps its old height.
            if (sEnd > end)
            {
                var from = Math.Max(s.X, end);
                updated.Add((from, s.Y, sEnd - from));
            }
        }

        // Merge neighbours at the same height so the list stays short.
        _skyline.Clear();
        foreach (var s in updated)
        {
            if (_skyline.Count > 0 && _skyline[^1].Y == s.Y && _skyline[^1].X + _skyline[^1].Width == s.X)
            {
                var last = _skyline[^1];
                _skyline[^1] = (last.X, last.Y, last.Width + s.Width);
            }
            else
            {
                _skyline.Add(s);
            }
        }
    }
}
