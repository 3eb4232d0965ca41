namespace Hollowtide.Engine.Core;

/// <summary>Marks an asset type (sprite, clip, controller): copies of objects share it, never clone it.</summary>
public interface IAsset
{
    string Name { get; }
}
