namespace Hollowtide.Engine.Core;

/// <summary>Marks a non-public field as authored data: content files may set it and copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Marks a public field as run-time state: content files cannot set it and copies start fresh.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}

/// <summary>Marks an asset type (sprite, clip, controller): copies of objects share it, never clone it.</summary>
public interface IAsset
{
    string Name { get; }
}
