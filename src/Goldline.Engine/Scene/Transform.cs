using System.Numerics;

namespace Goldline.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the object's place in the
/// hierarchy (ordered children). Coordinates: y up, +z forward, +x right; a positive rotation about y
/// turns forward towards right. World values are cached and refreshed lazily: a write marks only the
/// transform written, and a read checks the ancestors' caches on its way (each cache carries a stamp that
/// changes whenever it is recomputed, and remembers the parent's stamp it was computed from), so moving a
/// unit costs the same whatever hangs under it.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    private readonly List<Transform> _children = new();

    // Where this transform last stood among its parent's children: exact for the last child (a clone's part, a copy
    // taken from a pool and given back), and otherwise off by the siblings that left before it or were put before it
    // since, so that finding it looks only that far (see FindChild), and nobody renumbers the siblings after one that leaves.
    private int _siblingHint = -1;

    private bool _worldDirty = true;
    private int _worldStamp;
    private int _parentStamp = -1;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Changes whenever this transform's world pose may have changed since it was last asked (used by
    /// caches elsewhere).</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _worldStamp;
        }
    }

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The transform's own list of its children, for the engine's walks (the lifecycle, the UI, scenes, clones)
    /// to read in place; only the transform changes it.</summary>
    internal List<Transform> ChildList => _children;

    public Vector3 LocalPosition
    {
        get
        {
            if (PoseSource is not null) TakePose();
            return _localPosition;
        }
        set
        {
            if (PoseSource is not null) TakePose();
            _localPosition = value;
            LocalWritten();
            OnLocalPositionWritten();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            if (PoseSource is not null) TakePose();
            return _localRotation;
        }
        set
        {
            if (PoseSource is not null) TakePose();
            _localRotation = Quaternion.Normalize(value);
            LocalWritten();
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            if (PoseSource is not null) TakePose();
            return _localScale;
        }
        set
        {
            if (PoseSource is not null) TakePose();
            _localScale = value;
            LocalWritten();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(LocalRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }
        set
        {
            if (PoseSource is not null) TakePose();
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            LocalWritten();
            OnLocalPositionWritten();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            if (PoseSource is not null) TakePose();
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            LocalWritten();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>The world scale, ignoring rotation skew (product of the local scales).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _worldScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles (degrees) in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = LocalRotation * MathX.Euler(eulerDegrees);

    public void Translate(Vector3 worldDelta) => Position = Position + worldDelta;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDiv(v.X, _worldScale.X), SafeDiv(v.Y, _worldScale.Y), SafeDiv(v.Z, _worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The world matrix (scale, then rotation, then translation; row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    // ---- hierarchy --------------------------------------------------------------------------

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), as its last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (PoseSource is not null) TakePose();
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var go = GameObject;
        var oldScene = go.Scene;
        var oldParent = _parent;
        if (_parent is not null) _parent.Unlist(this);
        else oldScene?.RemoveRoot(go);

        _parent = parent;
        if (parent is not null)
        {
            _siblingHint = parent._children.Count;
            parent._children.Add(this);
            var newScene = parent.GameObject.Scene;
            if (newScene != oldScene) go.World.SceneManager.MoveHierarchy(go, newScene);
        }
        else
        {
            var scene = oldScene ?? (go.IsTemplate ? null : go.World.SceneManager.ActiveScene);
            if (scene is not null) { scene.AddRoot(go); if (scene != oldScene) go.World.SceneManager.MoveHierarchy(go, scene); }
        }

        if (worldPositionStays)
        {
            if (parent is null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                var ps = parent.LossyScale;
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        LocalWritten();
        if (!go.IsTemplate) go.World.Lifecycle.RefreshActive(go);
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        OnParentChanged();
    }

    /// <summary>Hook for layout: code set the local or world position.</summary>
    internal virtual void OnLocalPositionWritten() { }

    /// <summary>Hook for layout: this transform got a new parent.</summary>
    internal virtual void OnParentChanged() { }

    /// <summary>Hook for layout: a child was added, removed or reordered.</summary>
    internal virtual void OnChildrenChanged() { }

    /// <summary>Drops a child whose object is being destroyed (the lifecycle's part of a destruction).</summary>
    internal void RemoveChild(Transform child)
    {
        Unlist(child);
        OnChildrenChanged();
    }

    /// <summary>Takes <paramref name="child"/> out of the children, the later ones moving up a place.</summary>
    private void Unlist(Transform child)
    {
        int at = FindChild(child);
        if (at < 0) return;
        _children.RemoveAt(at);
        child._siblingHint = -1;
    }

    /// <summary>The place of <paramref name="child"/> among the children (-1 when it is not one), looked for from where
    /// it last stood: down first (siblings before it left), then up (siblings were put before it).</summary>
    private int FindChild(Transform child)
    {
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children);
        int hint = child._siblingHint;
        if ((uint)hint < (uint)list.Length && ReferenceEquals(list[hint], child)) return hint;
        int start = Math.Min(hint, list.Length - 1);
        for (int i = start; i >= 0; i--)
            if (ReferenceEquals(list[i], child)) return child._siblingHint = i;
        for (int i = Math.Max(start + 1, 0); i < list.Length; i++)
            if (ReferenceEquals(list[i], child)) return child._siblingHint = i;
        return -1;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.FindChild(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        int from = _parent.FindChild(this);
        if (from < 0) return;
        list.RemoveAt(from);
        int to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        _siblingHint = to;
        _parent.OnChildrenChanged();
    }

    /// <summary>Moves this transform to the end of its parent's children (drawn above its siblings).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names separated by '/' ("Scroll View/Viewport/Content").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    // ---- the stored local pose ---------------------------------------------------------------

    // The local pose as stored, for the engine's writers that keep it exact and say themselves what changed: an
    // animation publishing a joint's pose (Animation/PoseLayout.cs), the layout placing a UI rectangle, a clone taking
    // its source's pose. Reading it does not take an animation's pending pose first; writing it marks nothing.
    internal ref Vector3 StoredLocalPosition => ref _localPosition;
    internal ref Quaternion StoredLocalRotation => ref _localRotation;
    internal ref Vector3 StoredLocalScale => ref _localScale;

    // ---- the animation driving this joint ------------------------------------------------------

    // The animation's state on a joint it drives, owned by Animation/PoseLayout.cs (PoseWatch.Bind sets it, the pose
    // targets deliver through it); the transform only reads it. Set on transforms an animation component drives: the
    // world's count of writes by other code, the component, and whether a second component drives it too.
    internal Animation.PoseWatch? PoseWatch;
    internal object? PoseDriver;
    internal bool PoseShared;

    // The animation whose poses this joint takes when it is next read (its evaluation does not touch the joint),
    // which of its joints this is, and the stamp of the pose it holds.
    internal Animation.PoseTargets? PoseSource;
    internal int PoseJoint;
    internal int PoseTaken = -1;

    /// <summary>Takes the latest pose of the animation driving this joint, if it has not yet.</summary>
    internal void TakePose() => PoseSource?.Deliver(this, PoseJoint);

    // ---- world pose cache -------------------------------------------------------------------

    /// <summary>Code changed the local pose: the world pose is stale, and the animation driving it must look again.</summary>
    private void LocalWritten()
    {
        MarkDirty();
        if (PoseWatch is { } watch) watch.Writes++;
    }

    /// <summary>The local pose or the parent changed: the world cache is recomputed at the next read (of this
    /// transform or of one below it).</summary>
    internal void MarkDirty() => _worldDirty = true;

    /// <summary>Brings the world cache up to date. A root whose cache is fresh (most reads of a unit's position)
    /// returns here without a call.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Refresh()
    {
        if (_worldDirty || _parent is not null || PoseSource is not null) RefreshStale();
    }

    private void RefreshStale()
    {
        if (PoseSource is not null) TakePose();
        var parent = _parent;
        if (parent is null)
        {
            if (!_worldDirty) return;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            parent.Refresh();
            if (!_worldDirty && _parentStamp == parent._worldStamp) return;
            _worldScale = parent._worldScale * _localScale;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _worldPosition = parent._worldPosition + Vector3.Transform(_localPosition * parent._worldScale, parent._worldRotation);
            _parentStamp = parent._worldStamp;
        }
        _worldDirty = false;
        _worldStamp++;
    }
}
