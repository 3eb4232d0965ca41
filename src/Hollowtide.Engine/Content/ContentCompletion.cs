using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Content;

/// <summary>
/// What a load for a quick start (<see cref="ContentLoader.LoadOnDemand"/>) left to do once the game is
/// running: every template not asked for yet is built, and every scene is built once to find its faults,
/// a slice at a time between frames. Once all is done the faults and the summary are logged as a whole
/// load logs them, and <see cref="Content"/> lists the templates that built.
/// </summary>
public sealed class ContentCompletion
{
    private readonly string _contentRoot;
    private readonly Runtime _runtime;
    private readonly ContentEnvironment _environment;
    private readonly Queue<Action> _work = new();
    private readonly List<string> _templates = [];

    internal ContentCompletion(string contentRoot, Runtime runtime, ContentEnvironment environment, ContentSceneSource scenes)
    {
        _contentRoot = contentRoot;
        _runtime = runtime;
        _environment = environment;
        Content = new LoadedContent(environment.Project, scenes, _templates, environment.Errors);
        foreach (var name in environment.Templates.Names)
        {
            _work.Enqueue(() => runtime.Resources.MakeOnDemand(name));
        }

        foreach (var check in scenes.CheckScenes())
        {
            _work.Enqueue(check);
        }
    }

    /// <summary>The load; its template list fills once <see cref="IsComplete"/>.</summary>
    public LoadedContent Content { get; }

    public bool IsComplete { get; private set; }

    /// <summary>Does pieces of the work left, at least one, until <paramref name="enough"/> says so; true once all is done.</summary>
    /// <remarks>The host keeps the time: the caller's clock decides how much a frame can spare.</remarks>
    public bool Step(Func<bool> enough)
    {
        while (!IsComplete)
        {
            if (_work.TryDequeue(out var piece))
            {
                piece();
            }
            else
            {
                Finish();
            }

            if (enough())
            {
                break;
            }
        }

        return IsComplete;
    }

    /// <summary>Does all the work left at once.</summary>
    public void Complete() => Step(static () => false);

    private void Finish()
    {
        IsComplete = true;
        foreach (var (name, _) in _environment.Templates.Built())
        {
            _templates.Add(name);
        }

        ContentLoader.Report(_contentRoot, _runtime, Content);
    }
}
