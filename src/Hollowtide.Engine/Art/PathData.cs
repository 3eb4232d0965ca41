/*
 * Parses SVG path text in one forward pass into absolute steps that can be used without knowing
 * what came before them. TryParse runs a private Parser, whose Run reads command letters,
 * RunCommand repeats a letter's number groups, and RunGroup turns each group into a step. The
 * parser's fields carry the text position, the current point and the last curve control from one
 * group to the next. A fault is recorded by Fail, and its false result passes straight up through
 * the callers to end the parse.
 */
using System.Globalization;
using System.Numerics;

namespace Hollowtide.Engine.Art;

/// <summary>The kind of one step of a path, after it has been made absolute.</summary>
public enum PathVerb : byte
{
    Move,
    Line,
    Quad,
    Cubic,
    Arc,
    /// <summary>
    /// End holds the start of the subpath, the point that the closing line returns to.
    /// </summary>
    Close,
}

/// <summary>
/// One absolute path step. Quad uses <see cref="Control1"/>; Cubic uses both controls; Arc uses
/// <see cref="Radii"/>, <see cref="Rotation"/> (degrees) and the two flags, ending at <see cref="End"/>.
/// </summary>
public readonly record struct PathCommand(
    PathVerb Verb,
    Vector2 End,
    Vector2 Control1 = default,
    Vector2 Control2 = default,
    Vector2 Radii = default,
    float Rotation = 0,
    bool LargeArc = false,
    bool Sweep = false);

/// <summary>
/// SVG path data ("d") turned into absolute steps: H/V become lines, S/T become curves with their
/// reflected control points, relative steps are resolved against the current point.
/// </summary>
public sealed class PathData
{
    private PathData(PathCommand[] commands) => Commands = commands;

    public IReadOnlyList<PathCommand> Commands { get; }

    /// <summary>Parses path data; on failure <paramref name="error"/> names the fault and its 0-based character position.</summary>
    public static bool TryParse(string data, out PathData path, out PathDataError error)
    {
        // A parser serves one string: its position and points start at zero and are not reset.
        var parser = new Parser(data);
        if (parser.Run())
        {
            path = new PathData([.. parser.Commands]);
            error = default;
            return true;
        }

        // Steps read before the fault are dropped, so a failed parse gives an empty path, not a
        // partial or null one.
        path = new PathData([]);
        error = parser.Error;
        return false;
    }

    private sealed class Parser(string text)
    {
        private int _pos;
        /// <summary>
        /// Always absolute. It starts at (0,0), which makes an opening relative "m" behave like
        /// "M".
        /// </summary>
        private Vector2 _current;
        private Vector2 _subpathStart;
        /// <summary>
        /// Meaningful only while _previous names a curve of the matching family; lines, moves, arcs
        /// and closes leave an old value here.
        /// </summary>
        private Vector2 _lastControl;
        /// <summary>
        /// The upper-case kind of the last step, which S and T check before they reflect
        /// _lastControl.
        /// </summary>
        private char _previous;

        public List<PathCommand> Commands { get; } = [];

        public PathDataError Error { get; private set; }

        public bool Run()
        {
            SkipSeparators();
            if (_pos >= text.Length)
            {
                return Fail("path data is empty; expected it to start with 'M' or 'm'");
            }

            // Requiring a move first ensures that _current and _subpathStart are set by the data
            // before another command uses them.
            if (text[_pos] is not ('M' or 'm'))
            {
                return Fail($"path data must start with 'M' or 'm', found '{text[_pos]}'");
            }

            while (true)
            {
                SkipSeparators();
                if (_pos >= text.Length)
                {
                    return true;
                }

                var letter = text[_pos];
                if (!IsCommand(letter))
                {
                    return Fail($"expected a path command letter, found '{letter}'");
                }

                // Stepping past the letter first lets error positions inside the command point at
                // its arguments.
                _pos++;
                if (!RunCommand(letter))
                {
                    return false;
                }
            }
        }

        private static bool IsCommand(char c) => "MmLlHhVvCcSsQqTtAaZz".Contains(c);

        private bool RunCommand(char letter)
        {
            // Both case and letter are fixed for all groups of the command; letter is kept as
            // written for error messages.
            var relative = char.IsLower(letter);
            var upper = char.ToUpperInvariant(letter);
            if (upper == 'Z')
            {
                Commands.Add(new PathCommand(PathVerb.Close, _subpathStart));
                // Later relative steps start from the subpath's start: after "M1 1 L5 5 Z", "l1 0"
                // ends at (2,1).
                _current = _subpathStart;
                _previous = 'Z';
                return true;
            }

            // A command takes one group of numbers, then more groups for as long as numbers follow.
            var first = true;
            while (true)
            {
                SkipSeparators();
                // The first group is mandatory, so a bare "L" goes on to fail in Number; later
                // groups are read only if a number follows.
                if (!first && !StartsNumber())
                {
                    return true;
                }

                if (!RunGroup(upper, relative, letter, first))
                {
                    return false;
                }

                // Extra pairs after a move are lines, relative if the move was.
                if (upper == 'M')
                {
                    // For example, "m1 1 2 2" gives a move to (1,1) and then a line to (3,3).
                    upper = 'L';
                }

                first = false;
            }
        }

        private bool RunGroup(char upper, bool relative, char letter, bool first)
        {
            // Taken once per group, so a relative curve's controls and end are all offset from the
            // group's start, not from one another.
            var origin = relative ? _current : Vector2.Zero;
            switch (upper)
            {
                case 'M':
                {
                    if (!Point(letter, out var p))
                    {
                        return false;
                    }

                    _current = origin + p;
                    _subpathStart = _current;
                    Commands.Add(new PathCommand(PathVerb.Move, _current));
                    _previous = 'M';
                    return true;
                }

                case 'L':
                {
                    if (!Point(letter, out var p))
                    {
                        return false;
                    }

                    LineTo(origin + p);
                    return true;
                }

                case 'H':
                {
                    if (!Number(letter, out var x))
                    {
                        return false;
                    }

                    // The other coordinate comes from _current, so "M10 10 h5 5" gives lines to
                    // (15,10) and (20,10).
                    LineTo(new Vector2(relative ? _current.X + x : x, _current.Y));
                    return true;
                }

                case 'V':
                {
                    if (!Number(letter, out var y))
                    {
                        return false;
                    }

                    LineTo(new Vector2(_current.X, relative ? _current.Y + y : y));
                    return true;
                }

                case 'C':
                {
                    if (!Point(letter, out var c1) || !Point(letter, out var c2) || !Point(letter, out var end))
                    {
                        return false;
                    }

                    CubicTo(origin + c1, origin + c2, origin + end, 'C');
                    return true;
                }

                case 'S':
                {
                    if (!Point(letter, out var c2) || !Point(letter, out var end))
                    {
                        return false;
                    }

                    // Mirrors the previous cubic's second control through the current point: with
                    // current (10,0) and control (8,3), c1 is (12,-3). After anything but a cubic,
                    // c1 is the current point. It is already absolute, so origin is not added.
                    var c1 = _previous is 'C' or 'S' ? (2 * _current) - _lastControl : _current;
                    CubicTo(c1, origin + c2, origin + end, 'S');
                    return true;
                }

                case 'Q':
                {
                    if (!Point(letter, out var c) || !Point(letter, out var end))
                    {
                        return false;
                    }

                    QuadTo(origin + c, origin + end, 'Q');
                    return true;
                }

                case 'T':
                {
                    if (!Point(letter, out var end))
                    {
                        return false;
                    }

                    // T stores its reflected control through QuadTo, so a run of T commands keeps
                    // reflecting from one curve to the next. A cubic before it does not count.
                    var c = _previous is 'Q' or 'T' ? (2 * _current) - _lastControl : _current;
                    QuadTo(c, origin + end, 'T');
                    return true;
                }

                default:
                {
                    // The reads consume text from left to right and stop at the first failure, so
                    // their order must match the arc's argument order.
                    if (!Number(letter, out var rx) || !Number(letter, out var ry) || !Number(letter, out var rotation)
                        || !Flag(letter, out var large) || !Flag(letter, out var sweep) || !Point(letter, out var end))
                    {
                        return false;
                    }

                    end = origin + end;
                    rx = MathF.Abs(rx);
                    ry = MathF.Abs(ry);
                    // Tested after all seven arguments are consumed, so the next group starts at
                    // the right place.
                    if (rx == 0 || ry == 0)
                    {
                        // A flat arc is a straight line.
                        LineTo(end);
                        return true;
                    }

                    Commands.Add(new PathCommand(PathVerb.Arc, end, Radii: new Vector2(rx, ry), Rotation: rotation, LargeArc: large, Sweep: sweep));
                    _current = end;
                    // Prevents a following S or T from reflecting a control left by an earlier
                    // curve.
                    _previous = 'A';
                    return true;
                }
            }
        }

        private void LineTo(Vector2 end)
        {
            Commands.Add(new PathCommand(PathVerb.Line, end));
            _current = end;
            _previous = 'L';
        }

        private void CubicTo(Vector2 c1, Vector2 c2, Vector2 end, char kind)
        {
            Commands.Add(new PathCommand(PathVerb.Cubic, end, c1, c2));
            // Must be the second control, the one next to the end point, since that is what S
            // mirrors.
            _lastControl = c2;
            _current = end;
            _previous = kind;
        }

        private void QuadTo(Vector2 c, Vector2 end, char kind)
        {
            Commands.Add(new PathCommand(PathVerb.Quad, end, c));
            _lastControl = c;
            _current = end;
            _previous = kind;
        }

        private bool Point(char letter, out Vector2 point)
        {
            point = default;
            if (!Number(letter, out var x) || !Number(letter, out var y))
            {
                return false;
            }

            point = new Vector2(x, y);
            return true;
        }

        private bool Flag(char letter, out bool flag)
        {
            flag = false;
            SkipSeparators();
            // Takes a single character instead of a number, because flags may be packed: in "a5 5
            // 0 0110 10" the flags are 0 and 1 and the end is (10,10).
            if (_pos < text.Length && text[_pos] is '0' or '1')
            {
                flag = text[_pos] == '1';
                _pos++;
                return true;
            }

            return Fail(_pos < text.Length
                ? $"expected an arc flag (0 or 1) for '{letter}', found '{text[_pos]}'"
                : $"expected an arc flag (0 or 1) for '{letter}', found the end of the data");
        }

        /// <summary>
        /// Looks at the current character without skipping separators, so the caller must do that
        /// first.
        /// </summary>
        private bool StartsNumber() =>
            _pos < text.Length && (char.IsAsciiDigit(text[_pos]) || text[_pos] is '-' or '+' or '.');

        // SVG numbers stop where the next one must start: "1.5.5" is 1.5 then .5, "3-4" is 3 then -4.
        private bool Number(char letter, out float value)
        {
            value = 0;
            SkipSeparators();
            // _pos moves only on success; the scan uses i, so an error still points at the start
            // of the number.
            var start = _pos;
            var i = _pos;
            if (i < text.Length && text[i] is '-' or '+')
            {
                i++;
            }

            var digits = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
                digits++;
            }

            if (i < text.Length && text[i] == '.')
            {
                i++;
                while (i < text.Length && char.IsAsciiDigit(text[i]))
                {
                    i++;
                    digits++;
                }
            }

            // Digits on either side of the dot are enough: "5." and ".5" pass, while "-" and "."
            // fail.
            if (digits == 0)
            {
                return Fail(start < text.Length
                    ? $"expected a number for '{letter}', found '{text[start]}'"
                    : $"expected a number for '{letter}', found the end of the data");
            }

            if (i < text.Length && text[i] is 'e' or 'E')
            {
                var j = i + 1;
                if (j < text.Length && text[j] is '-' or '+')
                {
                    j++;
                }

                var expDigits = 0;
                while (j < text.Length && char.IsAsciiDigit(text[j]))
                {
                    j++;
                    expDigits++;
                }

                if (expDigits == 0)
                {
                    return Fail($"number has an exponent without digits for '{letter}'", start);
                }

                // The exponent joins the number only once it is known to have digits, as in
                // "1e-3".
                i = j;
            }

            // The invariant culture keeps '.' as the decimal point on every machine. The finite
            // check is needed because a huge value such as "1e99" can parse as infinity.
            if (!float.TryParse(text.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                || !float.IsFinite(value))
            {
                return Fail($"number out of range for '{letter}'", start);
            }

            _pos = i;
            return true;
        }

        private void SkipSeparators()
        {
            // Commas and white space are interchangeable and may repeat, so "1, 2" and "1 2" read
            // alike.
            while (_pos < text.Length && text[_pos] is ' ' or ',' or '\t' or '\n' or '\r')
            {
                _pos++;
            }
        }

        /// <summary>
        /// Returns false so that callers can record the fault and leave in one statement.
        /// </summary>
        private bool Fail(string message, int? position = null)
        {
            Error = new PathDataError(position ?? _pos, message);
            return false;
        }
    }
}

/// <summary>Why path data did not parse, and at which 0-based character.</summary>
public readonly record struct PathDataError(int Position, string Message);
