using System.Numerics;

namespace Hollowtide.Engine.Animation;

/// <summary>
/// A component on a rig part that shows a picture with a tint; clips drive it through their picture and
/// colour keys. Sprite drawers implement it.
/// </summary>
public interface IAnimatedVisual
{
    /// <summary>Swaps the picture by its sprite name.</summary>
    void SetPicture(string name);

    /// <summary>Sets the tint, each channel 0..1 (red, green, blue, alpha).</summary>
    void SetColor(Vector4 rgba);
}
