namespace Hollowtide.Engine.Core;

/// <summary>
/// Where each frame system runs within every phase of the frame: lower values first. Systems of equal
/// order keep the order they were added in.
/// </summary>
public static class FrameOrder
{
    /// <summary>Before everything else: binding the game's per-run state to the thread.</summary>
    public const int Run = 0;

    public const int Input = 100;

    public const int Physics = 200;

    public const int Animation = 300;

    public const int Audio = 400;

    public const int Particles = 500;

    /// <summary>The game's own systems (camera followers, the bot): after the simulation, before the screen is collected.</summary>
    public const int Game = 550;

    public const int Widgets = 600;

    public const int Drawing = 700;
}
