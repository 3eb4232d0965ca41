using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Levels;

/// <summary>Something that places itself by the camera once the camera has moved for the frame.</summary>
internal interface ICameraFollower
{
    void AfterCameraMoved();
}

/// <summary>
/// Runs the objects pinned to the camera after every component's late update, so that they see the camera
/// where it will be drawn from this frame, whichever order the late updates came in.
/// </summary>
internal sealed class CameraFollowers : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Game;

    private readonly List<ICameraFollower> _followers = [];

    public static CameraFollowers Of(Runtime runtime)
    {
        var system = runtime.GetSystem<CameraFollowers>();
        if (system is null)
        {
            system = new CameraFollowers();
            runtime.AddSystem(system);
        }

        return system;
    }

    public void Add(ICameraFollower follower)
    {
        if (!_followers.Contains(follower))
        {
            _followers.Add(follower);
        }
    }

    public void Remove(ICameraFollower follower) => _followers.Remove(follower);

    void IFrameSystem.LateUpdate()
    {
        // By index: a follower may switch another off (and so leave the list) while the pass runs.
        for (var i = 0; i < _followers.Count; i++)
        {
            _followers[i].AfterCameraMoved();
        }
    }
}
