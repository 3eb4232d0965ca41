using System.Numerics;
using Hollowtide.Engine.Core;
using Hollowtide.Engine.Rendering;

namespace Hollowtide.Game.Levels;

/// <summary>Pins a background object to the main camera along the chosen axes, once the camera has moved.</summary>
public sealed class FollowCamera : Behaviour, ICameraFollower
{
    public bool followX = true;
    public bool followY;

    void ICameraFollower.AfterCameraMoved()
    {
        if (Camera.Main(Runtime) is not { } camera)
        {
            return;
        }

        var c = camera.Transform.Position;
        var own = Transform.Position;
        Transform.Position = new Vector3(followX ? c.X : own.X, followY ? c.Y : own.Y, 0f);
    }

    protected override void OnEnable() => CameraFollowers.Of(Runtime).Add(this);

    protected override void OnDisable() => Runtime.GetSystem<CameraFollowers>()?.Remove(this);
}
