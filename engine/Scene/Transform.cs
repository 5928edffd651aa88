/*
 * Keeps the scene's tree of transforms and turns local poses into world poses on demand. The local
 * values and the parent link are the truth; the world fields are a cache. Each pose or parent
 * change ends in MarkDirty, which flags the whole subtree, and world reads go through EnsureWorld,
 * which first brings the ancestors up to date. World setters convert their value into the parent's
 * space and store only the local result. Objects without a parent are listed by their scene
 * instead, so SetParent must keep the child lists, the scene's roots and the template flag in
 * step.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed when this transform or an ancestor changes. Scale is treated as free of shear.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// A clean transform has only clean ancestors: MarkDirty reaches all descendants, and
    /// EnsureWorld cleans the parent before the child.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldScale = Vector3.One;

    /// <summary>Set on every pose change of this transform or an ancestor; whoever reads it may clear it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Changes with every pose or parent change of this transform or an ancestor (engine caches key on it).</summary>
    internal int PoseVersion { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return _worldPosition; }
        set
        {
            // With the parent at x = 10 and scale 2, a world x of 14 is stored as (14 - 10) / 2 =
            // 2.
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left to solve
            // for local.
            _localRotation = _parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World scale (product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return _worldScale; }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        // Built from the direction and the world's up alone, so any earlier roll is dropped.
        set => Rotation = Quat.LookRotation(value, Vec.Up);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vec.Right, Rotation);
        // Turns from the fixed axis, not from the current right, so the previous rotation has no
        // influence.
        set => Rotation = Quat.FromToRotation(Vec.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vec.Up, Rotation);
        set => Rotation = Quat.FromToRotation(Vec.Up, value);
    }

    /// <summary>Row-vector matrix: world = Vector3.Transform(local, LocalToWorldMatrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            // Row vectors meet the leftmost matrix first: scale, then rotation, then translation,
            // as in TransformPoint.
            return Matrix4x4.CreateScale(_worldScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// Each of the two setters marks the subtree, so PoseVersion rises by two; the local variant
    /// below raises it by one.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        EnsureWorld();
        // At x = 10 with scale 2 and no rotation, local x = 1 gives 10 + 1 * 2 = 12.
        return _worldPosition + Vector3.Transform(p * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        EnsureWorld();
        // Undoes TransformPoint's steps in reverse order: (12 - 10) / 2 = 1.
        return SafeDivide(Vector3.Transform(p - _worldPosition, Quaternion.Inverse(_worldRotation)), _worldScale);
    }

    /// <summary>
    /// Directions are only rotated, so they keep their length; TransformVector also applies scale,
    /// and neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 v)
    {
        EnsureWorld();
        return Vector3.Transform(v * _worldScale, _worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        EnsureWorld();
        return SafeDivide(Vector3.Transform(v, Quaternion.Inverse(_worldRotation)), _worldScale);
    }

    /// <summary>
    /// A local delta follows this transform's axes but is not scaled: 1 moves one world unit even
    /// at scale 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Quat.Euler(eulerDegrees);
        // In a product the right-hand rotation acts first: q on the left turns about the world's
        // axes, q on the right about the object's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vec.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // The limit is on the squared length, so a target within 1e-6 units gives no usable
        // direction and leaves the rotation alone.
        if (d.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(d, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec.Up);

    // ---- hierarchy ----

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Returns before anything is touched: sibling order, PoseVersion and lifecycle stay as
        // they are.
        if (parent == _parent) return;
        // A loop in the tree would keep Root and MarkDirty from ever ending.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot make {parent.Name} the parent of its own ancestor {Name}.");
        var go = GameObject;
        if (parent != null && parent.GameObject.IsTemplate != go.IsTemplate)
        {
            if (go.IsTemplate) throw new InvalidOperationException("A template object cannot join a scene object; instantiate it instead.");
            // Reached only by a scene object moving under a template: it becomes part of the
            // template and leaves its scene's roots.
            go.SetTemplateFlag(true);
            go.RootScene?.RemoveRoot(go);
        }

        // Read before the links change, since a dirty transform would otherwise compute these from
        // the new parent.
        Vector3 wp = Position;
        Quaternion wr = Rotation;
        Vector3 ws = LossyScale;
        Scene? oldScene = go.Scene;

        if (_parent != null) _parent._children.Remove(this);
        else go.RootScene?.RemoveRoot(go);
        _parent = parent;
        // An object left without a parent becomes a root of the scene it was in, or else of the
        // host's scene for new objects; a template joins no scene.
        if (parent != null) parent._children.Add(this);
        else if (!go.IsTemplate) (oldScene ?? go.Host?.Scenes.SceneForNewObjects)?.AddRoot(go);

        // Otherwise the local values stay, and the object moves in the world with its new parent.
        if (worldPositionStays)
        {
            if (parent == null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                // A world scale of 6 under a parent of scale 2 becomes 3; an axis where the
                // parent's scale is 0 gets 0.
                _localScale = SafeDivide(ws, parent.LossyScale);
            }
        }
        MarkDirty();
        // Runs last, when links and pose already match the new parent.
        go.RefreshLifecycle();
    }


    /// <summary>
    /// Counts a transform as its own child, because the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : GameObject.RootScene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.RootScene?.MoveRoot(GameObject, index); return; }
        var list = _parent._children;
        // The index applies to the list after removal: in A, B, C, moving A to 1 gives B, A, C.
        // Clamping lets int.MaxValue mean the end.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or by a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // Takes the first living match and never backtracks: if the first of two children
            // named "a" lacks "b", "a/b" gives null.
            foreach (var c in current!._children)
                if (!c.IsDestroyed && c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void DetachChildren()
    {
        // Iterates over a copy, because SetParent removes each child from _children.
        foreach (var c in _children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Only cuts the link: unlike SetParent it adds no scene root and keeps no world pose, so the
    /// local values now act as world values.
    /// </summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    // ---- cache ----

    private void MarkDirty()
    {
        _dirty = true;
        HasChanged = true;
        PoseVersion++;
        // Does not stop at children already dirty: their HasChanged may have been cleared since,
        // and PoseVersion must move on every change.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty) return;
        if (_parent == null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            // Recursion climbs only as far as the first clean ancestor.
            _parent.EnsureWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _worldScale = _parent._worldScale * _localScale;
            // Uses the parent's scale and rotation, not this one's: parent x = 10, scale 2, local
            // x = 3 gives 16.
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._worldScale, _parent._worldRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// A zero scale has flattened the axis, so 0 is returned in place of infinity or NaN.
    /// </summary>
    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    /// <summary>
    /// The parent is not copied, so world poses agree only where the parents' world poses do.
    /// </summary>
    internal void CopyLocalPoseFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
