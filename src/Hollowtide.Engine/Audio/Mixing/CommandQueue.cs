namespace Hollowtide.Engine.Audio.Mixing;

/// <summary>
/// A fixed ring of commands from one producer thread to one consumer thread, without locks or allocation:
/// the producer writes a slot and then publishes the new tail, the consumer reads the slot and then publishes
/// the new head. A full ring refuses the command rather than wait, so the producer never blocks.
/// </summary>
public sealed class CommandQueue<T> where T : struct
{
    private readonly T[] _slots;
    private readonly int _mask;

    // Each index is written by one side only and read by the other through a volatile read.
    private long _head;
    private long _tail;

    /// <param name="capacity">Rounded up to a power of two.</param>
    public CommandQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _slots = new T[size];
        _mask = size - 1;
    }

    public int Capacity => _slots.Length;

    /// <summary>Commands waiting; a moment's snapshot when read from either side.</summary>
    public int Count => (int)(Volatile.Read(ref _tail) - Volatile.Read(ref _head));

    /// <summary>Producer side: appends <paramref name="command"/>, or returns false when the ring is full.</summary>
    public bool TryPost(in T command)
    {
        var tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _slots.Length)
        {
            return false;
        }

        _slots[tail & _mask] = command;
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>Consumer side: takes the oldest command, or returns false when none waits.</summary>
    public bool TryTake(out T command)
    {
        var head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            command = default;
            return false;
        }

        var slot = head & _mask;
        command = _slots[slot];
        // The slot lets go of what it referred to (a clip), so the ring keeps nothing alive.
        _slots[slot] = default;
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
