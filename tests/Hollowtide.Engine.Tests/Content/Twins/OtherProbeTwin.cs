using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Content.OtherTwins;

/// <summary>Shares its class name with <see cref="Twins.ProbeTwin"/>.</summary>
public sealed class ProbeTwin : Component
{
}
