namespace Hollowtide.Engine.Animation;

/// <summary>What an animator is playing: the state, how far through its clip, and the clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, string ClipName, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
