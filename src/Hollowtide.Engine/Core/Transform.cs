using System.Numerics;

namespace Hollowtide.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. Facing left is a 180° turn about the
/// vertical axis, which mirrors everything drawn below it; world matrices carry that as they are.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private static long s_clock;
    private long _stamp;
    private ITransformObserver? _observer;

    // Descendants with an observer: a move walks only the branches that hold one, or whose matrices are still clean.
    private int _watchedBelow;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    /// <summary>Its object's <see cref="GameObject.IsDestroyed"/>, kept here so that per-frame passes over parts need not reach the object.</summary>
    internal bool OfDestroyedObject { get; set; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself: a foreach over it takes no boxed enumerator (the engine walks trees every frame).</summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>Changes whenever the world matrix may have changed (own or an ancestor's move).</summary>
    /// <remarks>
    /// Every change takes a new, larger stamp from one clock, so the largest stamp on the way to the root
    /// changes with any of them: a move needs no walk over the descendants to move their versions on.
    /// </remarks>
    public int Version
    {
        get
        {
            var stamp = _stamp;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                stamp = Math.Max(stamp, t._stamp);
            }

            return unchecked((int)stamp);
        }
    }

    /// <summary>Told at every change of <see cref="Version"/>, so a subsystem (physics) refreshes only what moved.</summary>
    internal ITransformObserver? Observer
    {
        get => _observer;
        set
        {
            var delta = (value is null ? 0 : 1) - (_observer is null ? 0 : 1);
            _observer = value;
            AddWatchedAbove(delta);
        }
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Scale, then turn, then move: the same as the three matrices multiplied, built without the products.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
            m.M41 = _localPosition.X;
            m.M42 = _localPosition.Y;
            m.M43 = _localPosition.Z;
            return m;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _localToWorld = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any shear that rotated parents may add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Euler angles in degrees (x, y, z) of the local rotation, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    /// <summary>Euler angles in degrees (x, y, z) of the world rotation, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Vector3.UnitX, Rotation));

    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Arm").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Insert(0, this);
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="offset"/> in world space.</summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Turns about the z axis by <paramref name="degrees"/>, in local space.</summary>
    public void RotateZ(float degrees) => LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Angles.Deg2Rad);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            return;
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent is not null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }

        MoveWatchedTo(parent);
        if (parent is not null)
        {
            parent._children.Add(this);
        }

        GameObject.OnParentChanged();

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }

        MarkDirty();
    }

    internal void AttachChildUnchecked(Transform child)
    {
        child.MoveWatchedTo(this);
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachUnchecked()
    {
        Parent?._children.Remove(this);
        MoveWatchedTo(null);
        MarkDirty();
    }

    /// <summary>Takes this branch's observers from the old ancestors to the new ones, and sets the parent.</summary>
    private void MoveWatchedTo(Transform? parent)
    {
        var watched = _watchedBelow + (_observer is null ? 0 : 1);
        AddWatchedAbove(-watched);
        Parent = parent;
        AddWatchedAbove(watched);
    }

    private void AddWatchedAbove(int delta)
    {
        if (delta == 0)
        {
            return;
        }

        for (var t = Parent; t is not null; t = t.Parent)
        {
            t._watchedBelow += delta;
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void MarkDirty()
    {
        _stamp = Interlocked.Increment(ref s_clock);
        MarkFromAbove();
    }

    /// <summary>This world matrix follows a change here or above: stale from now on, and its observer told.</summary>
    private void MarkFromAbove()
    {
        _observer?.TransformChanged(this);

        // A dirty transform's descendants are dirty already (reading a matrix cleans its ancestors first):
        // only the observers among them still need to hear.
        if (_dirty && _watchedBelow == 0)
        {
            return;
        }

        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkFromAbove();
        }
    }
}

/// <summary>Hears that a transform's world matrix may have changed (it must not read the matrix during the call), and that its object's layer changed.</summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);

    void LayerChanged(GameObject obj);
}
