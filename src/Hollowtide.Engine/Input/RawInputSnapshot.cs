/*
 * Flattens a RawInput into a stream and fills one back from it, with no field names or version
 * marks: meaning comes from position alone. Write and Read therefore have to visit the same fields
 * in the same order, and a change to one needs the matching change in the other. Flag arrays go
 * through WriteBits and ReadBits, whose byte counts follow from the array lengths, and so from the
 * sizes of the input enums. The 64 keys fill 8 bytes; a 65th would take a ninth and shift all that
 * follows, making earlier recordings unreadable.
 */
using System.Numerics;

namespace Hollowtide.Engine.Input;

/// <summary>
/// Writes the whole of a <see cref="RawInput"/> as bytes and reads it back, so a run's input can be
/// recorded frame by frame and played back exactly: every key, button, tap, finger, pad and on-screen value.
/// </summary>
public static class RawInputSnapshot
{
    public static void Write(RawInput raw, BinaryWriter writer)
    {
        WriteBits(writer, raw.keysHeld);
        WriteBits(writer, raw.keysTapped);
        WriteBits(writer, raw.pointerHeld);
        WriteBits(writer, raw.pointerTapped);
        WriteVector(writer, raw.PointerPosition);
        WriteVector(writer, raw.Scroll);
        // One byte is enough, since AddTouch stops at MaxTouches (10).
        writer.Write((byte)raw.TouchCount);
        for (var i = 0; i < raw.TouchCount; i++)
        {
            var touch = raw.touches[i];
            writer.Write(touch.Id);
            WriteVector(writer, touch.Position);
            writer.Write(touch.Tapped);
        }

        foreach (var pad in raw.gamepads)
        {
            writer.Write(pad.connected);
            // A disconnected pad takes a single byte; its axes and buttons are not stored, and
            // Read sets them to zero.
            if (!pad.connected)
            {
                continue;
            }

            foreach (var axis in pad.axes)
            {
                writer.Write(axis);
            }

            WriteBits(writer, pad.held);
            WriteBits(writer, pad.tapped);
        }

        writer.Write((ushort)raw.onScreenAxes.Count);
        foreach (var (name, value) in raw.onScreenAxes)
        {
            writer.Write(name);
            writer.Write(value);
        }

        writer.Write((ushort)raw.onScreenButtons.Count);
        foreach (var (name, held, tapped) in raw.onScreenButtons)
        {
            writer.Write(name);
            writer.Write(held);
            writer.Write(tapped);
        }
    }

    /// <summary>Replaces everything in <paramref name="raw"/> with what <see cref="Write"/> wrote.</summary>
    public static void Read(BinaryReader reader, RawInput raw)
    {
        ReadBits(reader, raw.keysHeld);
        ReadBits(reader, raw.keysTapped);
        ReadBits(reader, raw.pointerHeld);
        ReadBits(reader, raw.pointerTapped);
        raw.PointerPosition = ReadVector(reader);
        raw.Scroll = ReadVector(reader);
        // AddTouch appends, so fingers already in the target must go first or they would mix with
        // the recorded ones.
        raw.ClearTouches();
        var touches = reader.ReadByte();
        for (var i = 0; i < touches; i++)
        {
            var id = reader.ReadInt32();
            var position = ReadVector(reader);
            raw.AddTouch(id, position, reader.ReadBoolean());
        }

        foreach (var pad in raw.gamepads)
        {
            pad.connected = reader.ReadBoolean();
            if (!pad.connected)
            {
                // Without clearing, state from an earlier frame in which this pad was connected
                // would linger in the reused object.
                Array.Clear(pad.axes);
                Array.Clear(pad.held);
                Array.Clear(pad.tapped);
                continue;
            }

            for (var a = 0; a < pad.axes.Length; a++)
            {
                pad.axes[a] = reader.ReadSingle();
            }

            ReadBits(reader, pad.held);
            ReadBits(reader, pad.tapped);
        }

        raw.onScreenAxes.Clear();
        for (int i = 0, n = reader.ReadUInt16(); i < n; i++)
        {
            // Tuple elements are evaluated left to right, which matches the order written: name,
            // then value.
            raw.onScreenAxes.Add((reader.ReadString(), reader.ReadSingle()));
        }

        raw.onScreenButtons.Clear();
        for (int i = 0, n = reader.ReadUInt16(); i < n; i++)
        {
            raw.onScreenButtons.Add((reader.ReadString(), reader.ReadBoolean(), reader.ReadBoolean()));
        }
    }

    /// <summary>
    /// Packs eight flags to a byte, lowest bit first: flags 0 and 3 set give 1 + 8 = 9. A last
    /// group shorter than eight still takes a whole byte, so the three pointer buttons use one,
    /// with its upper five bits zero.
    /// </summary>
    private static void WriteBits(BinaryWriter writer, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = 0;
            for (var j = 0; j < 8 && i + j < bits.Length; j++)
            {
                b |= bits[i + j] ? 1 << j : 0;
            }

            writer.Write((byte)b);
        }
    }

    /// <summary>
    /// Takes the flag count from the array, not the stream, and overwrites each element, so no
    /// clearing is needed beforehand.
    /// </summary>
    private static void ReadBits(BinaryReader reader, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = reader.ReadByte();
            for (var j = 0; j < 8 && i + j < bits.Length; j++)
            {
                bits[i + j] = (b & (1 << j)) != 0;
            }
        }
    }

    private static void WriteVector(BinaryWriter writer, Vector2 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
    }

    /// <summary>
    /// X is read before Y because arguments are evaluated left to right.
    /// </summary>
    private static Vector2 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());
}
