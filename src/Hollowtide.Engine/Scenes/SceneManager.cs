using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Scenes;

/// <summary>
/// Loads scenes by name or build index. A load replaces the active scene at the end of the frame that
/// asked for it (at once) or after building over several frames (asynchronously); objects marked to
/// survive loads live in <see cref="PersistentScene"/> and are untouched.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private string? _pendingName;
    private ISceneBuild? _asyncBuild;
    private SceneLoadOperation? _asyncOperation;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public ISceneSource Source { get; set; } = new SceneCatalog();

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public int SceneCountInBuildSettings => Source.BuildOrder.Count;

    /// <summary>Raised after a new scene has been woken and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Asks for the scene to replace the active one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!Exists(name))
        {
            return;
        }

        CancelAsync();
        _pendingName = name;
    }

    public void LoadScene(int buildIndex)
    {
        if (NameAt(buildIndex) is { } name)
        {
            LoadScene(name);
        }
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadActiveScene() => LoadScene(ActiveScene.Name);

    /// <summary>Starts building the scene over the next frames; null (and an error logged) for an unknown scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            return null;
        }

        _pendingName = null;
        CancelAsync();
        _asyncBuild = Source.BeginBuild(name);
        _asyncOperation = new SceneLoadOperation(name);
        return _asyncOperation;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => NameAt(buildIndex) is { } name ? LoadSceneAsync(name) : null;

    /// <summary>Replaces the active scene right now; for hosts before their first frame, and for tests.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!Exists(name))
        {
            return false;
        }

        var build = Source.BeginBuild(name)!;
        while (!build.Step())
        {
        }

        Activate(name, build);
        return true;
    }

    public string? NameAt(int buildIndex)
    {
        if (buildIndex >= 0 && buildIndex < Source.BuildOrder.Count)
        {
            return Source.BuildOrder[buildIndex];
        }

        _runtime.Log.Error($"No scene at build index {buildIndex}: the build order has {Source.BuildOrder.Count} scenes");
        return null;
    }

    internal void FrameEnd()
    {
        if (_pendingName is { } name)
        {
            _pendingName = null;
            LoadSceneNow(name);
            return;
        }

        if (_asyncBuild is null || _asyncOperation is null)
        {
            return;
        }

        // One slice a frame, so the loading screen gets to draw its bar in between.
        var built = _asyncBuild.Step();
        _asyncOperation.Progress = 0.9f * Math.Clamp(built ? 1f : _asyncBuild.Progress, 0f, 1f);
        if (!built || !_asyncOperation.AllowSceneActivation)
        {
            return;
        }

        var build = _asyncBuild;
        var operation = _asyncOperation;
        _asyncBuild = null;
        _asyncOperation = null;
        Activate(operation.SceneName, build);
        operation.Progress = 1f;
        operation.IsDone = true;
    }

    private bool Exists(string name)
    {
        if (Source.HasScene(name))
        {
            return true;
        }

        _runtime.Log.Error($"Scene '{name}' cannot be loaded: it is not part of the game");
        return false;
    }

    private void CancelAsync()
    {
        _asyncBuild = null;
        _asyncOperation = null;
    }

    private void Activate(string name, ISceneBuild build)
    {
        var old = ActiveScene;
        foreach (var root in old.GetRootGameObjects())
        {
            _runtime.DestroyImmediately(root);
        }

        old.IsLoaded = false;
        var index = -1;
        for (var i = 0; i < Source.BuildOrder.Count; i++)
        {
            if (Source.BuildOrder[i] == name)
            {
                index = i;
                break;
            }
        }

        var scene = new Scene(name, index);
        ActiveScene = scene;
        var roots = build.Roots.ToArray();
        foreach (var root in roots)
        {
            _runtime.Attach(root, scene, null);
        }

        _runtime.WakeAndEnable(roots);
        SceneLoaded?.Invoke(scene);
    }
}
