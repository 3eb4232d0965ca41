using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Core;

#pragma warning disable IDE1006 // The pool's established static name (instance) is kept as it is.

/// <summary>
/// The scene's object pool: at scene start it makes inactive copies of each listed template, then hands
/// them out in a fixed rotation (0, 1, ..., n−1, 0, ...) per template. A copy handed out stays in the
/// pool, so the number of copies bounds how many can be seen at once; copies switch themselves off
/// when done and wait for their next turn.
/// </summary>
public sealed class SpawnSystemHelper : Behaviour
{
    /// <summary>Where new copies wait, out of sight above the level.</summary>
    public static readonly Vector3 PreloadPosition = new(0f, 100f, 0f);

    /// <summary>Templates to copy at start.</summary>
    public GameObject[] objectsToPreload = [];

    /// <summary>How many copies to make of the template at the same index.</summary>
    public int[] objectsToPreloadTimes = [];

    // One entry per template, found by the template itself: a handout is one lookup and an index step.
    private readonly Dictionary<GameObject, PoolEntry> _pools = new(ReferenceEqualityComparer.Instance);
    private bool _allObjectsLoaded;

    /// <summary>The pool of the current scene, or none.</summary>
    #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
    public static SpawnSystemHelper? instance => GameRun.Alive(GameRun.Current.SpawnSystemHelper);
    #pragma warning restore RS0030

    /// <summary>True once the start-up preloading has finished.</summary>
    public bool AllObjectsLoaded => _allObjectsLoaded;

    /// <summary>True when the scene's pool keeps copies of <paramref name="template"/>.</summary>
    public static bool IsPooled(GameObject template)
    {
        if (instance is not { } pool)
        {
            return false;
        }

        pool.LoadAll();
        return pool._pools.TryGetValue(template, out var entry) && entry.Copies.Count > 0;
    }

    /// <summary>The next copy of <paramref name="template"/>, activated when asked; none if it was not preloaded.</summary>
    public static GameObject? GetNextObject(GameObject template, bool activateObject) =>
        Pool(nameof(GetNextObject))?.NextObject(template, null, activateObject);

    /// <summary>The next copy, moved to (x, y, 0) before it is activated.</summary>
    public static GameObject? GetNextObject(GameObject template, Vector2 position, bool activateObject) =>
        Pool(nameof(GetNextObject))?.NextObject(template, position, activateObject);

    /// <summary>Adds <paramref name="poolSize"/> inactive copies of <paramref name="template"/> to its rotation.</summary>
    public static void PreloadObject(GameObject template, int poolSize) => Pool(nameof(PreloadObject))?.Preload(template, poolSize);

    /// <summary>Removes every copy of <paramref name="template"/> and forgets it.</summary>
    public static void UnloadObjects(GameObject template) => Pool(nameof(UnloadObjects))?.Unload(template);

    protected override void Awake()
    {
        var run = GameRun.Enter(Runtime);
        if (GameRun.Alive(run.SpawnSystemHelper) is not null)
        {
            Log.Warning("SpawnSystemHelper: There should only be one instance of SpawnSystemHelper per Scene!");
        }

        run.SpawnSystemHelper = this;
    }

    protected override void Start() => LoadAll();

    // Also run by the first handout: a press on the scene's first frame (a grenade thrown as the
    // practice range opens) can come before this object's Start.
    private void LoadAll()
    {
        if (_allObjectsLoaded)
        {
            return;
        }

        for (var i = 0; i < objectsToPreload.Length; i++)
        {
            var template = objectsToPreload[i];
            if (template is null)
            {
                Log.Error($"SpawnSystemHelper on '{GameObject.Path}': objectsToPreload[{i}] is empty; expected a template to copy.");
                continue;
            }

            if (i >= objectsToPreloadTimes.Length)
            {
                Log.Error(
                    $"SpawnSystemHelper on '{GameObject.Path}': objectsToPreloadTimes has {objectsToPreloadTimes.Length} entries, " +
                    $"expected one for each of the {objectsToPreload.Length} templates; '{template.Name}' gets no copies.");
                continue;
            }

            Preload(template, objectsToPreloadTimes[i]);
        }

        _allObjectsLoaded = true;
    }

    private static SpawnSystemHelper? Pool(string operation)
    {
        var pool = instance;
        if (pool is null)
        {
            #pragma warning disable RS0030 // The game's named statics read the run bound to the thread by design.
            GameRun.Current.Log.Error($"SpawnSystemHelper.{operation}: there is no pool in this scene; nothing was done.");
            #pragma warning restore RS0030
        }

        return pool;
    }

    private static string Describe(GameObject? template) =>
        template is null ? "(none) (ID:0)" : template.Name + " (ID:" + ObjectIdentity.Of(template).ToString(CultureInfo.InvariantCulture) + ")";

    private void Preload(GameObject template, int poolSize)
    {
        if (template is null)
        {
            Log.Error("SpawnSystemHelper.PreloadObject: no template given; nothing was preloaded.");
            return;
        }

        if (!_pools.TryGetValue(template, out var entry))
        {
            entry = new PoolEntry();
            _pools.Add(template, entry);
        }

        var rotation = template.Transform.Rotation;
        for (var i = 0; i < poolSize; i++)
        {
            var copy = Instantiate(template, PreloadPosition, rotation);
            copy.SetActive(false);
            entry.Copies.Add(copy);
        }
    }

    private GameObject? NextObject(GameObject template, Vector2? position, bool activateObject)
    {
        LoadAll();
        if (template is null || !_pools.TryGetValue(template, out var entry))
        {
            Log.Error("[SpawnSystemHelper.GetNextPoolObject()] Object hasn't been preloaded: " + Describe(template));
            return null;
        }

        if (entry.Copies.Count == 0)
        {
            // Listed with a count of 0: known, but nothing to hand out. Said once, not at every shot.
            if (!entry.ReportedEmpty)
            {
                entry.ReportedEmpty = true;
                Log.Warning("[SpawnSystemHelper.GetNextPoolObject()] Object was preloaded with no copies: " + Describe(template));
            }

            return null;
        }

        var copy = entry.Copies[entry.Cursor];
        entry.Cursor = entry.Cursor + 1 >= entry.Copies.Count ? 0 : entry.Cursor + 1;

        // A copy someone removed is gone for good; the caller skips its effect as for a missing template.
        if (copy.IsDestroyed)
        {
            return null;
        }

        if (position is { } p)
        {
            copy.Transform.Position = new Vector3(p.X, p.Y, 0f);
        }

        if (activateObject)
        {
            copy.SetActive(true);
        }

        return copy;
    }

    private void Unload(GameObject template)
    {
        if (template is null || !_pools.TryGetValue(template, out var entry))
        {
            Log.Warning("[SpawnSystemHelper.removeObjectsFromPool()] There aren't any preloaded object for: " + Describe(template));
            return;
        }

        for (var i = entry.Copies.Count - 1; i >= 0; i--)
        {
            Destroy(entry.Copies[i]);
        }

        _pools.Remove(template);
    }

    private sealed class PoolEntry
    {
        public List<GameObject> Copies { get; } = [];

        public int Cursor { get; set; }

        public bool ReportedEmpty { get; set; }
    }
}

/// <summary>A number for each object, unique for as long as the game runs, for log lines that must name one object among copies.</summary>
public static class ObjectIdentity
{
    private static readonly ConditionalWeakTable<GameObject, object> s_ids = new();
    private static int s_next;

    public static int Of(GameObject obj) =>
        (int)s_ids.GetValue(obj, static _ => Interlocked.Increment(ref s_next));
}
