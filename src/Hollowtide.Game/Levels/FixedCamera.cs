using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;
using Hollowtide.Game.Core;

namespace Hollowtide.Game.Levels;

/// <summary>
/// Zooms the camera so every screen shape shows the same width of the world as the reference shape does
/// at <see cref="orthographicSize"/>; taller screens see more height. Only in a run that began normally:
/// a level scene opened on its own keeps its camera as authored.
/// </summary>
public sealed class FixedCamera : Behaviour
{
    /// <summary>The half height wanted at the reference screen shape.</summary>
    public float orthographicSize = 3.8f;

    /// <summary>The half width that results, the same on every screen.</summary>
    [RuntimeState]
    public float fixedWidth;

    private Camera? _camera;
    private float _aspect;

    /// <summary>The orthographic size that shows <paramref name="halfWidth"/> on a screen of <paramref name="aspect"/>.</summary>
    public static float SizeFor(float halfWidth, float aspect) => aspect > 0f ? halfWidth / aspect : halfWidth;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null)
        {
            Log.Error($"FixedCamera on '{GameObject.Path}': expected a Camera on the same object; the view keeps its size.");
            return;
        }

        if (GameMode.Instance is not { } mode)
        {
            return;
        }

        var reference = mode.resolution;
        fixedWidth = orthographicSize * (reference.Y > 0f ? reference.X / reference.Y : 1f);
        Apply();
    }

    // A desktop window can change shape while the level runs; the width shown stays the same.
    protected override void LateUpdate()
    {
        if (_camera is not null && fixedWidth > 0f && _camera.Aspect != _aspect)
        {
            Apply();
        }
    }

    private void Apply()
    {
        _aspect = _camera!.Aspect;
        _camera.orthographicSize = SizeFor(fixedWidth, _aspect);
    }
}
