namespace Hollowtide.Engine.Audio;

/// <summary>The mixer's groups under the master: each has its own level, ceiling and voice cap.</summary>
public enum AudioBus
{
    /// <summary>Songs.</summary>
    Music,

    /// <summary>Guns, blasts, hits, pickups and the world.</summary>
    Effects,

    /// <summary>Enemy calls, strikes and deaths.</summary>
    Voices,

    /// <summary>Menus, buttons and stings.</summary>
    Interface,
}
