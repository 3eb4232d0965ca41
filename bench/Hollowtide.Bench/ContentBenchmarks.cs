/*
 * Writes a one-template content folder to a temporary directory, loads it into a runtime and times
 * three uses of it. Two copy the loaded rig, inside the runtime or detached from it, and the third
 * takes the folder path and validates the files. Setup has to run first, as it fills the fields
 * the benchmarks share, and the folder must stay on disk until Cleanup because Validate is given
 * its path.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Bench;

/// <summary>Template copies of a 20-object template loaded from JSON, and the cost of reading content from files.</summary>
public class ContentBenchmarks
{
    private string _root = null!;
    private ContentSetup _setup = null!;
    private Runtime _runtime = null!;
    private GameObject _rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Directory.CreateTempSubdirectory("hollowtide-content-bench-").FullName;
        WriteContent(_root);
        _setup = ContentSetup.CreateDefault();
        // The JSON names its components by the type "Part", so the type is registered before the
        // load that has to resolve it.
        _setup.Components.Add(typeof(Part));
        _runtime = new Runtime(seed: 1);
        var content = ContentLoader.LoadAll(_root, _runtime, _setup);
        // Load errors come back as a list, so they are turned into an exception here; otherwise
        // the timings could be of an incomplete rig.
        if (content.Errors.Count > 0)
        {
            throw new InvalidOperationException(content.Errors.ToString());
        }

        _rig = _runtime.Resources.Load<GameObject>("Rig")!;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Description = "content: instantiate + remove + frame, 20 objects")]
    public void InstantiateRemoveFrame()
    {
        _runtime.Destroy(_runtime.Instantiate(_rig, Vector3.UnitX, Quaternion.Identity));
        _runtime.Frame(1f / 60f);
    }

    [Benchmark(Description = "content: copy only (detached), 20 objects")]
    public GameObject CopyOnly() => ObjectCloner.Clone(_rig);

    [Benchmark(Description = "content: validate (parse + build), 20 objects")]
    public object Validate() => ContentValidator.Validate(_root, _setup);

    // A rig of 20 objects: a root, four limbs of three parts each, three loose parts; every object has a
    // component with references inside the rig, a list of references and a vector.
    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "layers": ["Default"], "sortingLayers": ["Default"] }""");
        // The count comes to 1 root + 4 limbs + 4 × 3 parts + 3 loose objects = 20, the number the
        // benchmark descriptions quote.
        var limbs = Enumerable.Range(0, 4).Select(l =>
        {
            // With l = 2 and p = 1 this gives a part named P1 whose target is #L2, the limb that
            // holds it.
            var parts = Enumerable.Range(0, 3).Select(p =>
                $$"""{ "name": "P{{p}}", "components": [{ "type": "Part", "target": "#L{{l}}", "points": ["#L0", "#L1/P2"], "offset": [1, 2] }] }""");
            return $$"""{ "name": "L{{l}}", "components": [{ "type": "Part", "target": "#L{{l}}/P0", "owner": "#" }], "children": [{{string.Join(", ", parts)}}] }""";
        });
        var loose = Enumerable.Range(0, 3).Select(i => $$"""{ "name": "X{{i}}", "components": [{ "type": "Part", "owner": "#" }] }""");
        File.WriteAllText(Path.Combine(root, "templates", "Rig.json"),
            $$"""{ "name": "Rig", "components": [{ "type": "Part", "target": "#L0" }], "children": [{{string.Join(", ", limbs.Concat(loose))}}] }""");
    }

    /// <summary>A component with the kinds of fields templates carry.</summary>
    public sealed class Part : Component
    {
        public int hp = 10;
        public Transform? target;
        public GameObject? owner;
        public List<Transform> points = [];
        public Vector2 offset;
    }
}
