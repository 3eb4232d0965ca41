using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hollowtide.Engine.Physics;

/// <summary>Told about each leaf a ray reaches; returns the distance the ray may still go (less clips it, negative stops).</summary>
internal interface IRayVisitor
{
    float Visit(int item, float maxDistance);
}

/// <summary>
/// A balanced tree of boxes (leaves hold an item number and its layer bits): queries visit only the
/// branches their area touches and whose layers they ask for, so they cost about log n plus what they find,
/// however many colliders of other layers crowd the same place. Leaves of things that move carry a
/// margin, so small moves need no change to the tree.
/// </summary>
/// <remarks>
/// Its traversal stacks are not zeroed on entry: every slot is written before it is read, and zeroing
/// them cost more than a small query itself.
/// </remarks>
[SkipLocalsInit]
internal sealed class DynamicTree
{
    private const int Null = -1;
    private const int StackSize = 256;

    /// <summary>How far a moved leaf may get from where it took its place before it is put in anew.</summary>
    private const float DriftLimit = 1f;

    private Node[] _nodes = new Node[16];

    // Where each leaf's box was centred when it last took its place in the tree.
    private Vector2[] _anchors = new Vector2[16];
    private int _root = Null;
    private int _free;
    private int _count;

    public DynamicTree() => LinkFree(0);

    public int Count { get; private set; }

    public bool IsEmpty => _root == Null;

    public Aabb RootBounds => _root == Null ? default : _nodes[_root].Box;

    public Aabb FatBounds(int leaf) => _nodes[leaf].Box;

    public int Insert(in Aabb box, int item, uint layers)
    {
        var leaf = Allocate();
        _nodes[leaf].Box = box;
        _anchors[leaf] = box.Center;
        _nodes[leaf].Item = item;
        _nodes[leaf].Height = 0;
        _nodes[leaf].Layers = layers;
        InsertLeaf(leaf);
        Count++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        FreeNode(leaf);
        Count--;
    }

    /// <summary>
    /// Puts a leaf at a new box, grown by the margin and stretched ahead along <paramref name="lead"/> (the
    /// way it goes); returns false (and changes nothing) while its box still covers the new one and is not
    /// much larger than it needs to be.
    /// </summary>
    public bool Move(int leaf, in Aabb tight, float margin, Vector2 lead = default)
    {
        ref var box = ref _nodes[leaf].Box;
        var wanted = tight.Expanded(margin);
        wanted = new Aabb(wanted.Min + Vector2.Min(lead, Vector2.Zero), wanted.Max + Vector2.Max(lead, Vector2.Zero));
        if (box.Contains(tight) && wanted.Expanded(4f * margin).Contains(box))
        {
            return false;
        }

        box = wanted;
        if (Vector2.DistanceSquared(wanted.Center, _anchors[leaf]) <= DriftLimit * DriftLimit && _nodes[leaf].Parent != Null)
        {
            // Still near where it took its place: the leaf stays there and the branches above take in its new box.
            Refit(_nodes[leaf].Parent, stopWhenSame: true);
            return true;
        }

        RemoveLeaf(leaf);
        InsertLeaf(leaf);
        _anchors[leaf] = wanted.Center;
        return true;
    }

    /// <summary>Gives a leaf new layer bits; the branches above it learn them at once.</summary>
    public void SetLayers(int leaf, uint layers)
    {
        _nodes[leaf].Layers = layers;
        for (var index = _nodes[leaf].Parent; index != Null; index = _nodes[index].Parent)
        {
            _nodes[index].Layers = _nodes[_nodes[index].Child1].Layers | _nodes[_nodes[index].Child2].Layers;
        }
    }

    /// <summary>Adds every item whose box overlaps <paramref name="box"/> and whose layer bits meet <paramref name="layers"/> to <paramref name="results"/>.</summary>
    public void Query(in Aabb box, List<int> results, uint layers = uint.MaxValue)
    {
        if (_root == Null)
        {
            return;
        }

        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = _root;
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        while (top > 0)
        {
            ref readonly var node = ref Unsafe.Add(ref nodes, stack[--top]);
            if ((node.Layers & layers) == 0 || !node.Box.Overlaps(box))
            {
                continue;
            }

            if (node.Child1 == Null)
            {
                results.Add(node.Item);
            }
            else
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
        }
    }

    /// <summary>
    /// Visits leaves along a ray (unit direction) whose boxes, grown by <paramref name="inflate"/>, it crosses;
    /// nearer branches first, clipping to what the visitor returns.
    /// </summary>
    public float RayCast<T>(Vector2 origin, Vector2 direction, float maxDistance, float inflate, uint layers, ref T visitor) where T : struct, IRayVisitor
    {
        if (_root == Null)
        {
            return maxDistance;
        }

        // A zero component gets a huge finite inverse, so the slab products stay numbers.
        var inverse = new Vector2(SafeInverse(direction.X), SafeInverse(direction.Y));
        var grow = new Vector2(inflate);
        // Entries hold each node with the distance at which the ray meets it, so a nearer hit can skip it unopened.
        Span<Entry> stackSpan = stackalloc Entry[StackSize];
        ref var stack = ref MemoryMarshal.GetReference(stackSpan);
        ref var nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        if ((Unsafe.Add(ref nodes, _root).Layers & layers) == 0 || !RayHitsBox(Unsafe.Add(ref nodes, _root).Box, grow, origin, inverse, maxDistance, out var rootEntry))
        {
            return maxDistance;
        }

        var top = 0;
        Unsafe.Add(ref stack, top++) = new Entry(_root, rootEntry);
        while (top > 0)
        {
            var entry = Unsafe.Add(ref stack, --top);
            if (entry.Distance > maxDistance)
            {
                // Clipped by a nearer hit since it was pushed.
                continue;
            }

            ref readonly var node = ref Unsafe.Add(ref nodes, entry.Node);
            if (node.Child1 == Null)
            {
                var result = visitor.Visit(node.Item, maxDistance);
                if (result < 0f)
                {
                    return maxDistance;
                }

                maxDistance = result;
                continue;
            }

            // The farther child goes on the stack first, so the nearer one is searched first and clips the other.
            ref readonly var child1 = ref Unsafe.Add(ref nodes, node.Child1);
            ref readonly var child2 = ref Unsafe.Add(ref nodes, node.Child2);
            var t1 = 0f;
            var t2 = 0f;
            var hit1 = (child1.Layers & layers) != 0 && RayHitsBox(child1.Box, grow, origin, inverse, maxDistance, out t1);
            var hit2 = (child2.Layers & layers) != 0 && RayHitsBox(child2.Box, grow, origin, inverse, maxDistance, out t2);
            if (hit1 && hit2)
            {
                if (t1 <= t2)
                {
                    Unsafe.Add(ref stack, top++) = new Entry(node.Child2, t2);
                    Unsafe.Add(ref stack, top++) = new Entry(node.Child1, t1);
                }
                else
                {
                    Unsafe.Add(ref stack, top++) = new Entry(node.Child1, t1);
                    Unsafe.Add(ref stack, top++) = new Entry(node.Child2, t2);
                }
            }
            else if (hit1)
            {
                Unsafe.Add(ref stack, top++) = new Entry(node.Child1, t1);
            }
            else if (hit2)
            {
                Unsafe.Add(ref stack, top++) = new Entry(node.Child2, t2);
            }
        }

        return maxDistance;
    }

    private static float SafeInverse(float value) => MathF.Abs(value) < 1e-20f ? MathF.CopySign(1e30f, value) : 1f / value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RayHitsBox(in Aabb box, Vector2 grow, Vector2 origin, Vector2 inverse, float maxDistance, out float enter)
    {
        var t1 = (box.Min - grow - origin) * inverse;
        var t2 = (box.Max + grow - origin) * inverse;
        var near = Vector2.Min(t1, t2);
        var far = Vector2.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), 0f);
        return MathF.Min(far.X, far.Y) >= enter && enter <= maxDistance;
    }

    private int Allocate()
    {
        if (_free == Null)
        {
            var old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            Array.Resize(ref _anchors, old * 2);
            LinkFree(old);
        }

        var id = _free;
        _free = _nodes[id].Parent;
        _nodes[id].Parent = Null;
        _nodes[id].Child1 = Null;
        _nodes[id].Child2 = Null;
        _nodes[id].Height = 0;
        _count++;
        return id;
    }

    private void FreeNode(int id)
    {
        _nodes[id].Parent = _free;
        _nodes[id].Height = -1;
        _free = id;
        _count--;
    }

    private void LinkFree(int from)
    {
        for (var i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
        }

        _nodes[^1].Parent = Null;
        _nodes[^1].Height = -1;
        _free = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling that grows the tree's total perimeter least.
        var box = _nodes[leaf].Box;
        var index = _root;
        while (_nodes[index].Child1 != Null)
        {
            var child1 = _nodes[index].Child1;
            var child2 = _nodes[index].Child2;
            var area = _nodes[index].Box.Perimeter;
            var combinedArea = Aabb.Union(_nodes[index].Box, box).Perimeter;
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var cost1 = ChildCost(child1, box, inheritance);
            var cost2 = ChildCost(child2, box, inheritance);
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            index = cost1 < cost2 ? child1 : child2;
        }

        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Aabb.Union(box, _nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Layers = _nodes[sibling].Layers | _nodes[leaf].Layers;
        _nodes[newParent].Child1 = sibling;
        _nodes[newParent].Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent == Null)
        {
            _root = newParent;
        }
        else if (_nodes[oldParent].Child1 == sibling)
        {
            _nodes[oldParent].Child1 = newParent;
        }
        else
        {
            _nodes[oldParent].Child2 = newParent;
        }

        // The branches above the new one have not heard of the leaf yet: the walk goes on past it at least.
        Refit(newParent, stopWhenSame: false);
    }

    private float ChildCost(int child, in Aabb box, float inheritance)
    {
        var union = Aabb.Union(box, _nodes[child].Box).Perimeter;
        return _nodes[child].Child1 == Null ? union + inheritance : union - _nodes[child].Box.Perimeter + inheritance;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }

        var parent = _nodes[leaf].Parent;
        var grandParent = _nodes[parent].Parent;
        var sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grandParent == Null)
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
            return;
        }

        if (_nodes[grandParent].Child1 == parent)
        {
            _nodes[grandParent].Child1 = sibling;
        }
        else
        {
            _nodes[grandParent].Child2 = sibling;
        }

        _nodes[sibling].Parent = grandParent;
        FreeNode(parent);
        Refit(grandParent, stopWhenSame: true);
    }

    /// <summary>
    /// Balances and refits the branches from <paramref name="index"/> up to the root. With
    /// <paramref name="stopWhenSame"/>, the walk ends at the first branch that was not turned and whose box,
    /// height and layers come out as they were: nothing above it can change.
    /// </summary>
    private void Refit(int index, bool stopWhenSame)
    {
        while (index != Null)
        {
            var balanced = Balance(index);
            ref var node = ref _nodes[balanced];
            ref readonly var child1 = ref _nodes[node.Child1];
            ref readonly var child2 = ref _nodes[node.Child2];
            var height = 1 + Math.Max(child1.Height, child2.Height);
            var box = Aabb.Union(child1.Box, child2.Box);
            var layers = child1.Layers | child2.Layers;
            if (stopWhenSame && balanced == index && height == node.Height && layers == node.Layers && box.Min == node.Box.Min && box.Max == node.Box.Max)
            {
                return;
            }

            node.Height = height;
            node.Box = box;
            node.Layers = layers;
            index = node.Parent;
            stopWhenSame = true;
        }
    }

    /// <summary>Turns the subtree at <paramref name="a"/> when one side is more than one level taller; returns its new root.</summary>
    private int Balance(int a)
    {
        ref var nodeA = ref _nodes[a];
        if (nodeA.Child1 == Null || nodeA.Height < 2)
        {
            return a;
        }

        var b = nodeA.Child1;
        var c = nodeA.Child2;
        var balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1)
        {
            return Rotate(a, c, b, isRight: true);
        }

        if (balance < -1)
        {
            return Rotate(a, b, c, isRight: false);
        }

        return a;
    }

    /// <summary>Lifts the taller child <paramref name="up"/> above <paramref name="a"/>.</summary>
    private int Rotate(int a, int up, int other, bool isRight)
    {
        var f = _nodes[up].Child1;
        var g = _nodes[up].Child2;
        _nodes[up].Child1 = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        var upParent = _nodes[up].Parent;
        if (upParent == Null)
        {
            _root = up;
        }
        else if (_nodes[upParent].Child1 == a)
        {
            _nodes[upParent].Child1 = up;
        }
        else
        {
            _nodes[upParent].Child2 = up;
        }

        // The taller grandchild stays with the lifted node; the shorter one moves under a.
        int keep, give;
        if (_nodes[f].Height > _nodes[g].Height)
        {
            keep = f;
            give = g;
        }
        else
        {
            keep = g;
            give = f;
        }

        _nodes[up].Child2 = keep;
        if (isRight)
        {
            _nodes[a].Child2 = give;
        }
        else
        {
            _nodes[a].Child1 = give;
        }

        _nodes[give].Parent = a;
        _nodes[a].Box = Aabb.Union(_nodes[other].Box, _nodes[give].Box);
        _nodes[up].Box = Aabb.Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[give].Height);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        _nodes[a].Layers = _nodes[other].Layers | _nodes[give].Layers;
        _nodes[up].Layers = _nodes[a].Layers | _nodes[keep].Layers;
        return up;
    }

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty); for checks.</summary>
    public int Height => _root == Null ? -1 : _nodes[_root].Height;

    /// <summary>Verifies the links, boxes and heights of every node; for tests.</summary>
    public bool Validate()
    {
        if (_root == Null)
        {
            return Count == 0;
        }

        var leaves = 0;
        var ok = ValidateNode(_root, Null, ref leaves);
        return ok && leaves == Count;
    }

    private bool ValidateNode(int id, int parent, ref int leaves)
    {
        ref readonly var node = ref _nodes[id];
        if (node.Parent != parent)
        {
            return false;
        }

        if (node.Child1 == Null)
        {
            leaves++;
            return node.Height == 0;
        }

        var c1 = node.Child1;
        var c2 = node.Child2;
        if (!node.Box.Contains(_nodes[c1].Box) || !node.Box.Contains(_nodes[c2].Box))
        {
            return false;
        }

        if (node.Height != 1 + Math.Max(_nodes[c1].Height, _nodes[c2].Height) || Math.Abs(_nodes[c1].Height - _nodes[c2].Height) > 1
            || node.Layers != (_nodes[c1].Layers | _nodes[c2].Layers))
        {
            return false;
        }

        return ValidateNode(c1, id, ref leaves) && ValidateNode(c2, id, ref leaves);
    }

    private readonly record struct Entry(int Node, float Distance);

    private struct Node
    {
        public Aabb Box;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height;
        public int Item;

        /// <summary>A leaf's layer bit; a branch's, every bit below it.</summary>
        public uint Layers;
    }
}
