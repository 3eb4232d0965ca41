using System.Numerics;
using Hollowtide.Engine.Content;
using Hollowtide.Engine.Core;

namespace Hollowtide.Bench;

/// <summary>Template copies of a 20-object template loaded from JSON, and the cost of reading content from files.</summary>
public static class ContentBench
{
    public static void Run()
    {
        var root = Directory.CreateTempSubdirectory("hollowtide-content-bench-").FullName;
        try
        {
            WriteContent(root);
            var setup = ContentSetup.CreateDefault();
            setup.Components.Add(typeof(Part));
            var runtime = new Runtime(seed: 1);
            var content = ContentLoader.LoadAll(root, runtime, setup);
            if (content.Errors.Count > 0)
            {
                Console.WriteLine(content.Errors);
                return;
            }

            var rig = runtime.Resources.Load<GameObject>("Rig")!;
            Measure.Print(Measure.Run("content: instantiate + remove + frame, 20 objects", () =>
            {
                runtime.Destroy(runtime.Instantiate(rig, Vector3.UnitX, Quaternion.Identity));
                runtime.Frame(1f / 60f);
            }, callsPerRound: 200));
            Measure.Print(Measure.Run("content: copy only (detached), 20 objects", () => ObjectCloner.Clone(rig), callsPerRound: 200));
            Measure.Print(Measure.Run("content: validate (parse + build), 20 objects", () => ContentValidator.Validate(root, setup), callsPerRound: 20));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // A rig of 20 objects: a root, four limbs of three parts each, three loose parts; every object has a
    // component with references inside the rig, a list of references and a vector.
    private static void WriteContent(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        File.WriteAllText(Path.Combine(root, "project.json"), """{ "layers": ["Default"], "sortingLayers": ["Default"] }""");
        var limbs = Enumerable.Range(0, 4).Select(l =>
        {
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
