using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Animation;

/// <summary>How a curve moves from one key to the next.</summary>
public enum Interpolation
{
    /// <summary>A straight blend between neighbouring keys.</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Stepped,
}

/// <summary>
/// Keys of one animated value with one to four components (an angle, a position, a colour). Before the
/// first key the first value holds, after the last key the last one.
/// </summary>
public sealed class ClipCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    /// <param name="width">Components per key (1 to 4).</param>
    /// <param name="times">Key times in seconds, strictly increasing, at least one.</param>
    /// <param name="values">Width values per key, key after key.</param>
    /// <param name="interpolation">Linear or stepped between keys.</param>
    public ClipCurve(int width, float[] times, float[] values, Interpolation interpolation)
    {
        if (width is < 1 or > 4 || times.Length == 0 || values.Length != times.Length * width)
        {
            throw new ArgumentException("a curve needs at least one key and width values per key");
        }

        Width = width;
        _times = times;
        _values = values;
        Interpolation = interpolation;
    }

    public int Width { get; }

    public Interpolation Interpolation { get; }

    public int KeyCount => _times.Length;

    public float TimeOf(int key) => _times[key];

    /// <summary>The value at <paramref name="time"/>, in x, y, z, w order (unused components are 0).</summary>
    public Vector4 Sample(float time) => ValueAt(KeyAtOrBefore(_times, time), time);

    /// <summary>
    /// The same value, found from <paramref name="cursor"/>, the key this caller found last time: a playing clip
    /// is still in that key or has just passed into the next, so most samples need no search.
    /// </summary>
    public Vector4 Sample(float time, ref int cursor) => ValueAt(KeyFrom(_times, time, ref cursor), time);

    private Vector4 ValueAt(int i, float time)
    {
        if (i < 0)
        {
            return Read(0);
        }

        if (i == _times.Length - 1 || Interpolation == Interpolation.Stepped)
        {
            return Read(i);
        }

        var t0 = _times[i];
        var t1 = _times[i + 1];
        var f = (time - t0) / (t1 - t0);
        return Vector4.Lerp(Read(i), Read(i + 1), f);
    }

    private Vector4 Read(int key)
    {
        var o = key * Width;
        return Width switch
        {
            1 => new Vector4(_values[o], 0f, 0f, 0f),
            2 => new Vector4(_values[o], _values[o + 1], 0f, 0f),
            3 => new Vector4(_values[o], _values[o + 1], _values[o + 2], 0f),
            _ => new Vector4(_values[o], _values[o + 1], _values[o + 2], _values[o + 3]),
        };
    }

    /// <summary><see cref="KeyAtOrBefore"/>, trying the key at <paramref name="cursor"/> and the one after it before searching; the cursor moves to the key found.</summary>
    internal static int KeyFrom(float[] times, float time, ref int cursor)
    {
        var i = cursor;
        if ((uint)i < (uint)times.Length && times[i] <= time)
        {
            if (i + 1 == times.Length || time < times[i + 1])
            {
                return i;
            }

            if (i + 2 == times.Length || time < times[i + 2])
            {
                cursor = i + 1;
                return i + 1;
            }
        }

        cursor = KeyAtOrBefore(times, time);
        return cursor;
    }

    /// <summary>The index of the last key at or before <paramref name="time"/>, or -1 when time is before the first.</summary>
    internal static int KeyAtOrBefore(float[] times, float time)
    {
        var lo = 0;
        var hi = times.Length - 1;
        var found = -1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            if (times[mid] <= time)
            {
                found = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return found;
    }
}

/// <summary>Picture swaps of a part: always stepped, each key holds until the next.</summary>
public sealed class PictureCurve
{
    private readonly float[] _times;
    private readonly string[] _pictures;

    public PictureCurve(float[] times, string[] pictures)
    {
        if (times.Length == 0 || times.Length != pictures.Length)
        {
            throw new ArgumentException("a picture curve needs one picture per key and at least one key");
        }

        _times = times;
        _pictures = pictures;
    }

    public int KeyCount => _times.Length;

    public float TimeOf(int key) => _times[key];

    public string PictureOf(int key) => _pictures[key];

    /// <summary>The key in force at <paramref name="time"/> (the first key before it starts).</summary>
    public int KeyAt(float time) => Math.Max(0, ClipCurve.KeyAtOrBefore(_times, time));

    /// <summary>The same key, found from <paramref name="cursor"/> as <see cref="ClipCurve.Sample(float, ref int)"/> does.</summary>
    public int KeyAt(float time, ref int cursor) => Math.Max(0, ClipCurve.KeyFrom(_times, time, ref cursor));
}

/// <summary>What one clip does to one part of the rig, found by its path below the animator's object.</summary>
public sealed class ClipPart(string path)
{
    /// <summary>Slash-separated names below the animator's object ("Body/ArmR"); empty for the object itself.</summary>
    public string Path { get; } = path;

    /// <summary>Local x, y (z is left alone).</summary>
    public ClipCurve? Position { get; init; }

    /// <summary>Degrees about z.</summary>
    public ClipCurve? Angle { get; init; }

    /// <summary>Local scale x, y (z is left alone).</summary>
    public ClipCurve? Scale { get; init; }

    /// <summary>Tint red, green, blue, alpha.</summary>
    public ClipCurve? Color { get; init; }

    public PictureCurve? Picture { get; init; }
}

/// <summary>The kind of value an animation event hands to its operation.</summary>
public enum EventArgumentKind
{
    None,
    String,
    Float,
    Int,
}

/// <summary>A call, by operation name, on the components of the animator's object at a time of the clip.</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string operation, EventArgumentKind kind = EventArgumentKind.None, object? argument = null)
    {
        Time = time;
        Operation = operation;
        ArgumentKind = kind;
        Argument = kind == EventArgumentKind.None ? null : argument;
    }

    public float Time { get; }

    public string Operation { get; }

    public EventArgumentKind ArgumentKind { get; }

    /// <summary>The argument, boxed once here so that firing allocates nothing.</summary>
    public object? Argument { get; }

    public Type? ArgumentType => ArgumentKind switch
    {
        EventArgumentKind.String => typeof(string),
        EventArgumentKind.Float => typeof(float),
        EventArgumentKind.Int => typeof(int),
        _ => null,
    };
}

/// <summary>
/// A clip: keys for the parts of a cut-out rig and events, over <see cref="Length"/> seconds, played once
/// or looping. Clips are shared by every animator that plays them.
/// </summary>
public sealed class AnimationClip : IAsset
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<ClipPart>? parts = null, IReadOnlyList<AnimationEvent>? events = null, string? key = null)
    {
        Name = name;
        Key = key ?? name;
        Length = length;
        Loop = loop;
        PartArray = parts is null ? [] : [.. parts];
        // Events fire in time order; a stable sort keeps authored order for equal times.
        EventArray = events is null ? [] : [.. events.OrderBy(e => e.Time)];
    }

    /// <summary>The clip's own name ("Die"), as the game asks for it.</summary>
    public string Name { get; }

    /// <summary>The name it is registered under: its file's name and its own ("test_walker/Die").</summary>
    public string Key { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipPart> Parts => PartArray;

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal ClipPart[] PartArray { get; }

    internal AnimationEvent[] EventArray { get; }

    public override string ToString() => Key;
}
