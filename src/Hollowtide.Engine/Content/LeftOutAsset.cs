namespace Hollowtide.Engine.Content;

/// <summary>
/// Stands in the game's resources for an asset left out for its own content faults, so that a template
/// naming it reports one follow-on fault that points at the cause rather than a fresh "there is no".
/// </summary>
public sealed record LeftOutAsset(Type Kind, string Cause);
