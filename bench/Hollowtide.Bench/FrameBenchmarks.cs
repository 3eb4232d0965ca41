/*
 * Times a frame of a crowded runtime, and copies of a small object tree with and without a
 * runtime. Setup prepares two runtimes, so the crowd's update cost stays out of the copy
 * benchmark, which runs in the empty one. The template belongs to neither: it is built from plain
 * GameObjects and serves both copy benchmarks.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hollowtide.Engine.Core;

namespace Hollowtide.Bench;

/// <summary>One frame of 1,000 objects, each with an updating component and a pending routine; and template copies.</summary>
public class FrameBenchmarks
{
    private Runtime _crowd = null!;
    private Runtime _empty = null!;
    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = new Runtime(seed: 1);
        for (var i = 0; i < 1000; i++)
        {
            var obj = _crowd.CreateObject("walker " + i);
            obj.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            var walker = obj.AddComponent<Walker>();
            walker.StartRoutine(walker.Pace());
        }

        _template = BuildTemplate(20);
        _empty = new Runtime(seed: 1);
    }

    [Benchmark(Description = "frame: 1,000 objects, update + routine")]
    public void Frame() => _crowd.Frame(1f / 60f);

    [Benchmark(Description = "instantiate + remove + frame: 20-object template")]
    public void InstantiateRemoveFrame()
    {
        // Destroying the copy in the same call keeps copies from piling up in the runtime from one
        // invocation to the next.
        _empty.Destroy(_empty.Instantiate(_template));
        _empty.Frame(1f / 60f);
    }

    [Benchmark(Description = "copy only (detached): 20-object template")]
    public GameObject CopyOnly() => ObjectCloner.Clone(_template);

    private static GameObject BuildTemplate(int objects)
    {
        var root = new GameObject("root");
        var parent = root;
        for (var i = 1; i < objects; i++)
        {
            var child = new GameObject("part " + i);
            var link = child.AddComponent<Link>();
            link.target = root;
            link.speed = i;
            link.points = [Vector2.One, Vector2.UnitX];
            child.Transform.SetParent(parent.Transform);
            // Objects hang in chains of four: 1 to 4 each sit under the one before, then 5 starts
            // again at the root. With 20 objects that makes four full chains and a last one of 17,
            // 18 and 19.
            parent = i % 4 == 0 ? root : child;
        }

        return root;
    }

    private sealed class Walker : Behaviour
    {
        public float speed = 1f;
        private float _x;

        protected override void Update() => _x += speed * Time.DeltaTime;

        public IEnumerator Pace()
        {
            // One wait object is yielded on every pass, so the loop creates no new one each time
            // it resumes.
            var wait = new WaitForSeconds(0.5f);
            while (true)
            {
                yield return wait;
                speed = -speed;
            }
        }
    }

    private sealed class Link : Behaviour
    {
        public GameObject? target;
        public float speed;
        public Vector2[] points = [];
    }
}
