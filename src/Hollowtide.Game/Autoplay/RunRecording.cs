using Hollowtide.Engine.Storage;

namespace Hollowtide.Game.Autoplay;

/// <summary>
/// What a recorded run starts from: the seed, the scene or level it opened, developer mode, and the
/// saved values at the start, so a replay begins in the same state without the player's own save.
/// </summary>
public sealed record RunStart(int Seed, string? Scene, int? Level, bool Developer, IReadOnlyList<SavedEntry> SavedValues)
{
    /// <summary>A monkey run: a quit is counted and play goes on from the start scene, in the replay as in the run.</summary>
    public bool KeepsGoingAfterQuit { get; init; }
}

/// <summary>
/// The file of a recorded run: a <see cref="RunStart"/> header, then one entry per frame with its frame
/// time and, when it changed, the whole raw input of the frame.
/// </summary>
public static class RunRecording
{
    private const string Magic = "HOLLOWTIDE-RUN";
    private const int Version = 1;

    /// <summary>A frame whose input is the same as the one before.</summary>
    internal const byte SameInput = 0;

    /// <summary>A frame whose raw input follows.</summary>
    internal const byte NewInput = 1;

    public static void WriteStart(BinaryWriter writer, RunStart start)
    {
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write(start.Seed);
        writer.Write(start.Scene ?? "");
        writer.Write(start.Level ?? 0);
        writer.Write(start.Developer);
        writer.Write(start.KeepsGoingAfterQuit);
        writer.Write(start.SavedValues.Count);
        foreach (var entry in start.SavedValues)
        {
            writer.Write(entry.Key);
            writer.Write(entry.Text is not null);
            if (entry.Text is null)
            {
                writer.Write(entry.Number);
            }
            else
            {
                writer.Write(entry.Text);
            }
        }
    }

    /// <summary>The header of a recording; throws <see cref="InvalidDataException"/> for a file that is not one.</summary>
    public static RunStart ReadStart(BinaryReader reader)
    {
        try
        {
            if (reader.ReadString() != Magic || reader.ReadInt32() != Version)
            {
                throw new InvalidDataException("not a recording of this version of the game");
            }

            var seed = reader.ReadInt32();
            var scene = reader.ReadString();
            var level = reader.ReadInt32();
            var developer = reader.ReadBoolean();
            var keepsGoing = reader.ReadBoolean();
            var count = reader.ReadInt32();
            if (count < 0)
            {
                throw new InvalidDataException("a negative count of saved values");
            }

            var entries = new List<SavedEntry>();
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                entries.Add(reader.ReadBoolean() ? new SavedEntry(key, 0, reader.ReadString()) : new SavedEntry(key, reader.ReadInt32(), null));
            }

            return new RunStart(seed, scene.Length == 0 ? null : scene, level == 0 ? null : level, developer, entries) { KeepsGoingAfterQuit = keepsGoing };
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException("the recording ends inside its header");
        }
    }
}
