/*
 * Checks that PathData.TryParse turns SVG-style path text into absolute commands, or reports what
 * is wrong and where. Describe writes the parsed commands back as compact text, so that a whole
 * path is compared as one string.
 */
using System.Numerics;
using Hollowtide.Engine.Art;

namespace Hollowtide.Engine.Tests.Art;

public class PathDataTests
{
    private static string Describe(PathData path) => string.Join(" ", path.Commands.Select(c => c.Verb switch
    {
        PathVerb.Move => $"M{P(c.End)}",
        PathVerb.Line => $"L{P(c.End)}",
        PathVerb.Quad => $"Q{P(c.Control1)},{P(c.End)}",
        PathVerb.Cubic => $"C{P(c.Control1)},{P(c.Control2)},{P(c.End)}",
        PathVerb.Arc => $"A{P(c.Radii)},{c.Rotation:0.###},{(c.LargeArc ? 1 : 0)}{(c.Sweep ? 1 : 0)},{P(c.End)}",
        _ => "Z",
    }));

    /// <summary>
    /// Rounds to at most three decimals, which hides float noise such as that of 20 - 0.5 + small
    /// offsets.
    /// </summary>
    private static string P(Vector2 v) => $"{v.X:0.###};{v.Y:0.###}";

    /// <summary>
    /// Further number pairs after a move become lines. S and T mirror the last control point: after
    /// Q1 1 2 0, T gets (1, 1) mirrored about (2, 0), which is (3, -1); with no curve before it, S
    /// uses the current point. Arc flags may touch the next number, so "0120" reads as 0, 1, 20. A
    /// zero radius gives a line, and after Z drawing goes on from the start of the subpath.
    /// </summary>
    [Theory]
    [InlineData("M10 20 l5 5 5 -5", "M10;20 L15;25 L20;20")]
    [InlineData("m1 1 2 2 m3 0 1 1", "M1;1 L3;3 M6;3 L7;4")]
    [InlineData("M0 0 10-5", "M0;0 L10;-5")]
    [InlineData("M0 0 H10 V5 h-3 v-2", "M0;0 L10;0 L10;5 L7;5 L7;3")]
    [InlineData("M0,0 C1,1 2,2 3,3 S5,5 6,6", "M0;0 C1;1,2;2,3;3 C4;4,5;5,6;6")]
    [InlineData("M0 0 c1 1 2 2 3 3 s2 2 3 3", "M0;0 C1;1,2;2,3;3 C4;4,5;5,6;6")]
    [InlineData("M0 0 L3 3 S5 5 6 6", "M0;0 L3;3 C3;3,5;5,6;6")]
    [InlineData("M0 0 Q1 1 2 0 T4 0 t2 0", "M0;0 Q1;1,2;0 Q3;-1,4;0 Q5;1,6;0")]
    [InlineData("M0 0 L1.5.5", "M0;0 L1.5;0.5")]
    [InlineData("M1e-3 2E1 l-.5-.5", "M0.001;20 L-0.499;19.5")]
    [InlineData("M0 0 a10 10 0 1 1 20 0", "M0;0 A10;10,0,11,20;0")]
    [InlineData("M5 5 a10 10 30 0120 0", "M5;5 A10;10,30,01,25;5")]
    [InlineData("M0 0 A-4 6 0 0 0 8 0", "M0;0 A4;6,0,00,8;0")]
    [InlineData("M0 0 a0 5 0 0 1 4 4", "M0;0 L4;4")]
    [InlineData("M2 2 L10 2 Z l5 5", "M2;2 L10;2 Z L7;7")]
    [InlineData("M0 0 h5 z m1 1 h1", "M0;0 L5;0 Z M1;1 L2;1")]
    public void Parses_to_absolute_commands(string data, string expected)
    {
        Assert.True(PathData.TryParse(data, out var path, out var error), error.Message);
        Assert.Equal(expected, Describe(path));
    }

    /// <summary>
    /// Positions count from 0 and point at the faulty token; when the text ends too soon, they
    /// equal its length, as 13 does for the unfinished curve.
    /// </summary>
    [Theory]
    [InlineData("", 0, "empty")]
    [InlineData("  L1 1", 2, "must start with 'M'")]
    [InlineData("M1", 2, "expected a number for 'M'")]
    [InlineData("M0 0 L1 x", 8, "found 'x'")]
    [InlineData("M0 0 K1 1", 5, "expected a path command letter")]
    [InlineData("M0 0 A1 1 0 2 0 1 1", 12, "arc flag")]
    [InlineData("M1e 2", 1, "exponent")]
    [InlineData("M0 0 C1 1 2 2", 13, "found the end")]
    [InlineData("M0 0 L-", 6, "found '-'")]
    public void Reports_the_fault_and_its_position(string data, int position, string fragment)
    {
        Assert.False(PathData.TryParse(data, out _, out var error));
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.Equal(position, error.Position);
    }
}
