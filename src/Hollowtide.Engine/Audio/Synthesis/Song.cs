namespace Hollowtide.Engine.Audio.Synthesis;

/// <summary>One note of a pattern: where it starts and how long it is held, in steps.</summary>
public readonly record struct NoteEvent(int Step, int Steps, int Midi, float Velocity);

/// <summary>One part of a song: a voice with an attack–decay–sustain–release envelope and its pattern.</summary>
public sealed class Instrument : Voice
{
    public Instrument(string name) => Name = name;

    public string Name { get; }

    public double attack = 0.005;

    /// <summary>Time to fall from the peak to <see cref="sustainLevel"/>.</summary>
    public double decay = 0.1;

    public double sustainLevel = 0.7;

    /// <summary>Time to fade to silence after the note ends.</summary>
    public double release = 0.05;

    /// <summary>Extra level at the start of a note, gone by the end of <see cref="decay"/>.</summary>
    public double punch;

    /// <summary>Share of a note's length that it is held before its release, 0.05 to 1.</summary>
    public double gate = 1;

    public double volume = 0.5;

    /// <summary>Stereo position, −1 left to 1 right.</summary>
    public double pan;

    /// <summary>Semitones added to every note.</summary>
    public int transpose;

    /// <summary>Share of the instrument sent to the song's echo, 0 to 1.</summary>
    public double echo;

    /// <summary>The note a hit ('x' or 'X') plays, as a MIDI number (60 is C4).</summary>
    public int hitNote = 60;

    /// <summary>The pattern's length in steps; it repeats to fill the loop.</summary>
    public int PatternSteps { get; set; }

    public List<NoteEvent> Notes { get; } = [];
}

/// <summary>A looping piece of music: a tempo, a loop of whole bars and the instruments that play over it.</summary>
public sealed class Song
{
    public Song(string name) => Name = name;

    public string Name { get; }

    /// <summary>How the song plays in the mix: the music bus unless said otherwise (the rotor loop is an effect).</summary>
    public PlayTraits traits = PlayTraits.Music;

    /// <summary>Beats per minute.</summary>
    public double tempo = 120;

    public int bars = 4;

    public int beatsPerBar = 4;

    /// <summary>Pattern steps per beat (4 makes each step a sixteenth note in 4/4).</summary>
    public int stepsPerBeat = 4;

    /// <summary>Share of a step by which every second step is late, 0 to 0.5.</summary>
    public double swing;

    public double volume = 0.8;

    /// <summary>Echo delay in steps; 0 turns the echo off.</summary>
    public int echoSteps;

    /// <summary>Level of each echo relative to the one before, 0 to 0.9.</summary>
    public double echoFeedback = 0.35;

    public List<Instrument> Instruments { get; } = [];

    public int LoopSteps => bars * beatsPerBar * stepsPerBeat;

    /// <summary>The loop's length in seconds: bars × beats per bar at the tempo.</summary>
    public double LoopLength => bars * beatsPerBar * 60.0 / tempo;

    /// <summary>Seconds per step.</summary>
    public double StepLength => 60.0 / tempo / stepsPerBeat;
}
