using System.Numerics;
using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Physics;

/// <summary>
/// The game's 2D physics: colliders on 32 named layers in two balanced box trees (solid and trigger),
/// bodies stepped in each physics step, queries that see colliders where their transforms put them at the
/// moment of the call, and trigger contacts reported after each step. Reach it with <c>runtime.Physics()</c>.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    int IFrameSystem.Order => FrameOrder.Physics;

    /// <summary>Room left around a moving collider's box in the tree, so small moves cost nothing there.</summary>
    private const float Margin = 0.2f;

    /// <summary>A moving leaf's box reaches this many of its last moves ahead, so steady motion seldom re-inserts it.</summary>
    private const float Lead = 4f;

    /// <summary>The most a leaf's box reaches ahead, so a jump across the level does not leave it a huge box.</summary>
    private const float MaxLead = 2f;

    private readonly Runtime _runtime;
    // Solid colliders that never moved, solid ones that did (their leaves carry a margin) and triggers: moving
    // leaves are re-inserted among their own kind, in a tree far smaller than the level's still colliders make.
    private readonly DynamicTree _solidTree = new();
    private readonly DynamicTree _movingTree = new();
    private readonly DynamicTree _triggerTree = new();
    private readonly List<int> _dirty = [];
    private readonly List<int> _moved = [];
    private readonly List<int> _changed = [];
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliderScratch = [];
    private readonly uint[] _collisionMatrix = new uint[LayerNames.Count];
    private Proxy[] _proxies = new Proxy[64];
    private int _proxyHighWater;
    private int _freeProxy = -1;
    private int _nextId;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        Array.Fill(_collisionMatrix, uint.MaxValue);
    }

    /// <summary>Acceleration of gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The names of the 32 layers.</summary>
    public LayerNames Layers { get; } = new();

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount { get; private set; }

    public int BodyCount => _bodies.Count;

    /// <summary>Names the layers (index n names layer n), as the project file lists them.</summary>
    public bool SetLayerNames(string[] names) => Layers.Set(names, _runtime.Log, "project layers");

    public int NameToLayer(string name) => Layers.NameToLayer(name);

    public string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; an unknown name is logged and adds nothing.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names) => Layers.GetMask(names, _runtime.Log);

    /// <summary>Whether solid colliders (and triggers) on these two layers touch. All pairs do until changed.</summary>
    public bool GetLayerCollision(int layerA, int layerB) =>
        (uint)layerA < LayerNames.Count && (uint)layerB < LayerNames.Count && (_collisionMatrix[layerA] & (1u << layerB)) != 0;

    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= LayerNames.Count || (uint)layerB >= LayerNames.Count)
        {
            _runtime.Log.Error($"SetLayerCollision: layers must be 0..31, got {layerA} and {layerB}");
            return;
        }

        if (collide)
        {
            _collisionMatrix[layerA] |= 1u << layerB;
            _collisionMatrix[layerB] |= 1u << layerA;
        }
        else
        {
            _collisionMatrix[layerA] &= ~(1u << layerB);
            _collisionMatrix[layerB] &= ~(1u << layerA);
        }

        // Contacts between the two layers are weighed again at the next step.
        for (var i = 0; i < _proxyHighWater; i++)
        {
            if (_proxies[i].Collider is not null)
            {
                MarkMoved(i);
            }
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public LayerMask GetLayerCollisionMask(int layer) => (uint)layer < LayerNames.Count ? new LayerMask((int)_collisionMatrix[layer]) : LayerMask.Nothing;

    void IFrameSystem.FixedStep() => Step(_runtime.Time.FixedDeltaTime);

    /// <summary>
    /// One physics step of <paramref name="deltaTime"/> game seconds: bodies move and write their transforms,
    /// then trigger contacts are delivered. The frame loop calls it in each fixed step.
    /// </summary>
    public void Step(float deltaTime)
    {
        PollBodies();
        if (deltaTime > 0f)
        {
            for (var i = 0; i < _bodies.Count; i++)
            {
                StepBody(_bodies[i], deltaTime);
            }
        }

        Sync();
        TriggerPass();
    }

    /// <summary>Brings every changed or moved collider's shape, tree and box up to date; cheap when nothing changed.</summary>
    internal void Sync()
    {
        if (_changed.Count > 0)
        {
            // Taken in the world's own order, whatever order the changes came in.
            if (_changed.Count > 1)
            {
                _changed.Sort();
            }

            for (var i = 0; i < _changed.Count; i++)
            {
                var index = _changed[i];
                ref var proxy = ref _proxies[index];
                if (proxy.Collider is not null && proxy.Changed)
                {
                    proxy.Changed = false;
                    PollCollider(index);
                }
            }

            _changed.Clear();
        }

        if (_dirty.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var index = _dirty[i];
            ref var proxy = ref _proxies[index];
            if (proxy.Collider is null || !proxy.Dirty)
            {
                continue;
            }

            proxy.Dirty = false;
            Refresh(index);
        }

        _dirty.Clear();
    }

    private void Refresh(int index)
    {
        ref var proxy = ref _proxies[index];
        var collider = proxy.Collider!;
        var was = proxy.Shape.Center;
        proxy.Shape = collider.ComputeShape();
        proxy.Bounds = proxy.Shape.Bounds;
        if (!proxy.Fat)
        {
            // A collider's first move tells that it moves: from now on its leaf carries a margin.
            TreeOf(ref proxy).Remove(proxy.Leaf);
            proxy.Fat = true;
            proxy.Leaf = TreeOf(ref proxy).Insert(proxy.Bounds.Expanded(Margin), index, LayerBit(proxy.Object.Layer));
            proxy.NewLeaf = true;
        }
        else if (TreeOf(ref proxy).Move(proxy.Leaf, proxy.Bounds, Margin, Vector2.Clamp(Lead * (proxy.Shape.Center - was), new Vector2(-MaxLead), new Vector2(MaxLead))))
        {
            proxy.NewLeaf = true;
        }

        if (collider.AttachedRigidbody is { } body)
        {
            // A collider that moved against its body (its own child moved) changes the body's balance.
            if (body.WrittenVersion != body.Transform.Version || collider.Transform != body.Transform)
            {
                body.MassDirty = true;
            }
        }

        MarkMoved(index);
    }

    /// <summary>Notices changed simulated flags, masses and frozen turns (fields change without telling anyone).</summary>
    private void PollBodies()
    {
        Sync();
        foreach (var body in _bodies)
        {
            if (body.simulated != body.SimulatedSeen)
            {
                body.SimulatedSeen = body.simulated;
                foreach (var collider in body.Colliders)
                {
                    MarkMoved(collider.ProxyIndex);
                }
            }

            if (body.mass != body.MassUsed || body.freezeRotation != body.FreezeUsed)
            {
                body.MassDirty = true;
            }
        }
    }

    /// <summary>Takes in what changed on a collider since the world last looked: its shape, its trigger flag, its object's layer.</summary>
    private void PollCollider(int index)
    {
        ref var proxy = ref _proxies[index];
        var collider = proxy.Collider!;
        if (proxy.ShapeChanged)
        {
            proxy.ShapeChanged = false;
            MarkDirty(index);
            if (collider.AttachedRigidbody is { } body)
            {
                body.MassDirty = true;
            }
        }

        if (collider.IsTrigger != proxy.InTriggerTree)
        {
            TreeOf(ref proxy).Remove(proxy.Leaf);
            proxy.InTriggerTree = collider.IsTrigger;
            proxy.Leaf = TreeOf(ref proxy).Insert(proxy.Bounds.Expanded(proxy.Fat ? Margin : 0f), index, LayerBit(proxy.Object.Layer));
            proxy.NewLeaf = true;
            if (collider.AttachedRigidbody is { } body)
            {
                body.MassDirty = true;
            }

            MarkMoved(index);
        }

        var layer = proxy.Object.Layer;
        if (layer != proxy.Layer)
        {
            proxy.Layer = layer;
            MarkMoved(index);
        }
    }

    internal void AddCollider(Collider2D collider)
    {
        if (collider.ProxyIndex >= 0)
        {
            return;
        }

        TakeSlot(ref _proxies, ref _freeProxy, ref _proxyHighWater, out var index);
        ref var proxy = ref _proxies[index];
        // The slot's pair list outlives its colliders, and is made here rather than at a first pair mid-play.
        var pairs = proxy.Pairs ?? new List<int>(4);
        proxy = default;
        proxy.Pairs = pairs;
        proxy.Collider = collider;
        proxy.Object = collider.GameObject;
        proxy.Id = _nextId++;
        proxy.Layer = collider.GameObject.Layer;
        proxy.InTriggerTree = collider.IsTrigger;
        proxy.Shape = collider.ComputeShape();
        proxy.Bounds = proxy.Shape.Bounds;
        proxy.Leaf = TreeOf(ref proxy).Insert(proxy.Bounds, index, LayerBit(proxy.Layer));
        proxy.NewLeaf = true;
        collider.ProxyIndex = index;
        ColliderCount++;

        var transform = collider.Transform;
        if (transform.Observer is not ColliderWatch watch)
        {
            // A pooled object's collider comes back with the watch it left with: a re-enable makes nothing.
            watch = collider.SpareWatch is ColliderWatch spare && spare.World == this ? spare : new ColliderWatch(this);
            transform.Observer = watch;
        }

        collider.SpareWatch = null;

        watch.Add(collider);
        Attach(collider, FindBody(collider));
        MarkMoved(index);
    }

    internal void RemoveCollider(Collider2D collider)
    {
        var index = collider.ProxyIndex;
        if (index < 0)
        {
            return;
        }

        EndPairsOf(index);
        ref var proxy = ref _proxies[index];
        TreeOf(ref proxy).Remove(proxy.Leaf);
        if (collider.Transform.Observer is ColliderWatch watch)
        {
            watch.Remove(collider);
            if (watch.Colliders.Count == 0)
            {
                collider.Transform.Observer = null;
                collider.SpareWatch = watch;
            }
        }

        Attach(collider, null);
        proxy.Collider = null;
        proxy.Object = null!;
        proxy.Dirty = false;
        proxy.Moved = false;
        proxy.Changed = false;
        proxy.ShapeChanged = false;
        proxy.NextFree = _freeProxy;
        _freeProxy = index;
        collider.ProxyIndex = -1;
        ColliderCount--;
    }

    internal void AddBody(Rigidbody2D body)
    {
        if (body.Registered)
        {
            return;
        }

        body.Registered = true;
        body.SimulatedSeen = body.simulated;
        body.WrittenVersion = body.Transform.Version;
        body.MassDirty = true;
        _bodies.Add(body);
        ReattachBelow(body.GameObject);
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        if (!body.Registered)
        {
            return;
        }

        body.Registered = false;
        _bodies.Remove(body);
        _colliderScratch.Clear();
        _colliderScratch.AddRange(body.Colliders);
        foreach (var collider in _colliderScratch)
        {
            Attach(collider, FindBody(collider));
        }
    }

    /// <summary>Gives every collider below <paramref name="root"/> its nearest body again.</summary>
    private void ReattachBelow(GameObject root)
    {
        _colliderScratch.Clear();
        root.GetComponentsInChildren(_colliderScratch);
        foreach (var collider in _colliderScratch)
        {
            if (collider.ProxyIndex >= 0)
            {
                Attach(collider, FindBody(collider));
            }
        }
    }

    private static Rigidbody2D? FindBody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody2D { Registered: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void Attach(Collider2D collider, Rigidbody2D? body)
    {
        var old = collider.AttachedRigidbody;
        if (old == body)
        {
            return;
        }

        if (old is not null)
        {
            old.Colliders.Remove(collider);
            old.MassDirty = true;
        }

        collider.AttachedRigidbody = body;
        _bodyStamp++;
        if (body is not null)
        {
            body.Colliders.Add(collider);
            body.MassDirty = true;
        }

        if (collider.ProxyIndex >= 0)
        {
            _proxies[collider.ProxyIndex].Body = body;
            MarkMoved(collider.ProxyIndex);
        }
    }

    private void MarkDirty(int index)
    {
        ref var proxy = ref _proxies[index];
        if (!proxy.Dirty)
        {
            proxy.Dirty = true;
            _dirty.Add(index);
        }
    }

    /// <summary>A collider's shape or trigger flag was set: the next look at the world takes it in.</summary>
    internal void ColliderChanged(int index)
    {
        _proxies[index].ShapeChanged = true;
        MarkChanged(index);
    }

    private void MarkChanged(int index)
    {
        ref var proxy = ref _proxies[index];
        if (!proxy.Changed)
        {
            proxy.Changed = true;
            _changed.Add(index);
        }
    }

    private void MarkMoved(int index)
    {
        if (index < 0)
        {
            return;
        }

        ref var proxy = ref _proxies[index];
        if (!proxy.Moved)
        {
            proxy.Moved = true;
            _moved.Add(index);
        }
    }

    /// <summary>The tree learns the new layer at once, for queries; contacts weigh it at the next look.</summary>
    private void OnLayerChanged(List<Collider2D> colliders, int layer)
    {
        foreach (var collider in colliders)
        {
            if (collider.ProxyIndex >= 0)
            {
                MarkChanged(collider.ProxyIndex);
                ref var proxy = ref _proxies[collider.ProxyIndex];
                TreeOf(ref proxy).SetLayers(proxy.Leaf, LayerBit(layer));
            }
        }
    }

    private DynamicTree TreeOf(ref Proxy proxy) => proxy.InTriggerTree ? _triggerTree : proxy.Fat ? _movingTree : _solidTree;

    /// <summary>A layer's bit in the trees; a layer outside 0..31 has none, as no mask takes it.</summary>
    private static uint LayerBit(int layer) => (uint)layer < LayerNames.Count ? 1u << layer : 0u;

    private void OnTransformChanged(List<Collider2D> colliders)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var index = colliders[i].ProxyIndex;
            if (index >= 0)
            {
                MarkDirty(index);
            }
        }
    }

    /// <summary>
    /// Takes a slot of a free-listed array for a new entry: the last one freed, else the next past the high-water
    /// mark, doubling the array when it is full. True when the array grew.
    /// </summary>
    private static bool TakeSlot<T>(ref T[] entries, ref int free, ref int highWater, out int slot) where T : struct, IFreeListed
    {
        if (free >= 0)
        {
            slot = free;
            free = entries[slot].NextFree;
            return false;
        }

        var grows = highWater == entries.Length;
        if (grows)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        slot = highWater++;
        return grows;
    }

    /// <summary>An entry of a free-listed array: while free, it holds the next free slot (-1 for none).</summary>
    private interface IFreeListed
    {
        int NextFree { get; }
    }

    /// <summary>A collider as the world keeps it: its placed shape, tree leaf and contact bookkeeping.</summary>
    private struct Proxy : IFreeListed
    {
        public Collider2D? Collider;
        public GameObject Object;
        public Rigidbody2D? Body;
        public WorldShape Shape;
        public Aabb Bounds;
        public int Leaf;
        public int Id;
        public int Layer;
        public int NextFree;
        public bool InTriggerTree;
        public bool Fat;
        public bool Dirty;
        public bool Moved;

        /// <summary>Waiting in the changed list for the next look.</summary>
        public bool Changed;

        /// <summary>The shape was set (size, radius, offset) or the trigger flag flipped since the last look.</summary>
        public bool ShapeChanged;
        /// <summary>The leaf was put in a tree (again) since the last trigger pass: its pairs are looked for anew.</summary>
        public bool NewLeaf;
        public List<int>? Pairs;

        readonly int IFreeListed.NextFree => NextFree;
    }

    /// <summary>Sits on a transform that carries colliders: marks them for a refresh when it moves, and for the next look when their object's layer changes.</summary>
    private sealed class ColliderWatch(PhysicsWorld world) : ITransformObserver
    {
        public readonly List<Collider2D> Colliders = [];

        // The slot of the only collider, when there is just one (most objects): a move marks it without
        // reading the list and its colliders, two fewer objects to fetch per moving collider.
        private int _only = -1;

        public PhysicsWorld World => world;

        public void Add(Collider2D collider)
        {
            Colliders.Add(collider);
            _only = Colliders.Count == 1 ? collider.ProxyIndex : -1;
        }

        public void Remove(Collider2D collider)
        {
            Colliders.Remove(collider);
            _only = Colliders.Count == 1 ? Colliders[0].ProxyIndex : -1;
        }

        public void TransformChanged(Transform transform)
        {
            if (_only >= 0)
            {
                world.MarkDirty(_only);
            }
            else
            {
                world.OnTransformChanged(Colliders);
            }
        }

        public void LayerChanged(GameObject obj) => world.OnLayerChanged(Colliders, obj.Layer);
    }
}
