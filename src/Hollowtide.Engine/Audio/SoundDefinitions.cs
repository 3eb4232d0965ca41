using Hollowtide.Engine.Audio.Synthesis;

namespace Hollowtide.Engine.Audio;

/// <summary>Every sound effect and song read from the content files, not yet synthesised.</summary>
public sealed class SoundDefinitions
{
    private readonly List<SoundEffect> _sounds = [];
    private readonly List<Song> _songs = [];
    private readonly Dictionary<string, string> _where = new(StringComparer.Ordinal);

    public IReadOnlyList<SoundEffect> Sounds => _sounds;

    public IReadOnlyList<Song> Songs => _songs;

    /// <summary>Sounds and songs share one set of names, since both become clips looked up by name.</summary>
    public bool Contains(string name) => _where.ContainsKey(name);

    internal string? WhereDefined(string name) => _where.GetValueOrDefault(name);

    internal void Add(SoundEffect sound, string where)
    {
        _sounds.Add(sound);
        _where[sound.Name] = where;
    }

    internal void Add(Song song, string where)
    {
        _songs.Add(song);
        _where[song.Name] = where;
    }
}
