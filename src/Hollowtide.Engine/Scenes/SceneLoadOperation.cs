using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Scenes;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> climbs from 0 to 0.9 while the scene is built and
/// reaches 1 when the new scene is active; a routine can yield the operation to wait for it.
/// </summary>
public sealed class SceneLoadOperation : ICustomWait
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load stops at 0.9 and waits; set it to true to let the new scene in.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool KeepWaiting => !IsDone;
}
