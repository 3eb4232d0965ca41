using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Content.Twins;

/// <summary>Shares its class name with <see cref="OtherTwins.ProbeTwin"/>, which makes the name ambiguous in content.</summary>
public sealed class ProbeTwin : Component
{
}
