/*
 * Keeps an object's place in the hierarchy and converts between local and world space. Only local
 * position, rotation and scale are stored as truth; world setters solve for the local value under
 * the current parent. Each change goes through MarkDirty, which flags this transform and its
 * descendants, and the next world read calls Refresh, which pulls the parent's matrix first and so
 * works up to the nearest clean ancestor. SetParent also moves the object between scene root lists
 * and then has activation recomputed.
 */
namespace Engine;

/// <summary>
/// Position, rotation and scale relative to a parent. Axes: x right, y up, z forward;
/// a positive yaw turns forward toward right. World values are cached and refreshed lazily.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// List order is the sibling order. An entry here must match that child's _parent, so both are
    /// changed together.
    /// </summary>
    internal readonly List<Transform> children = new(0);
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While false, the cached world matrix and rotation match the local values and the whole
    /// parent chain. Code that writes a local field directly must call MarkDirty afterwards.
    /// </summary>
    private bool _dirty = true;

    /// <summary>Raised whenever this transform or an ancestor changes (physics re-poses colliders from it).</summary>
    internal Action<Transform>? changed;

    /// <summary>Bumps on every change of this transform's local values or parent.</summary>
    public int Version { get; private set; }

    /// <summary>Changes whenever this transform or any ancestor changed; colliders poll it.</summary>
    public int ChainVersion
    {
        // MarkDirty also raises the Version of descendants, so moving a root once adds 2 to its
        // direct child's sum: one from the root and one from the child itself.
        get
        {
            int v = 0;
            for (var t = this; t is not null; t = t._parent) v += t.Version;
            return v;
        }
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// Roots are looked up in their scene's root list; an object with neither parent nor scene
    /// reports 0.
    /// </summary>
    public int SiblingIndex => _parent?.children.IndexOf(this) ?? (SceneObject.scene?.roots.IndexOf(SceneObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        // The index applies to the list after removal. Moving A to 2 in A, B, C leaves B, C and
        // then inserts at the end, giving B, C, A. The pose doesn't depend on order, so nothing is
        // marked dirty.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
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

    /// <summary>Local Euler angles in degrees (applied yaw, then pitch, then roll: Z, X, Y order like a camera rig).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rot.ToEuler(_localRotation);
        set => LocalRotation = Rot.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rot.ToEuler(Rotation);
        set => Rotation = Rot.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get { if (_dirty) Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        // Inverted again on every read rather than cached, so keep the result when converting many
        // points.
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { if (_dirty) Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { if (_dirty) Refresh(); return _worldRotation; }
        set
        {
            // Refresh computes world rotation as parent times local, so the parent's inverse must
            // multiply from the left.
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>Approximate world scale (product of local scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies per axis and ignores rotation. A child turned 90 degrees about z under a
            // parent scaled (2, 1, 1) still reports x as 2, though the matrix stretches its y
            // axis.
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rot.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that descendants are marked and listeners called once, not
        // once per value.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions only rotation, vectors scale and
    /// rotation. For an unrotated root at (5, 0, 0) with scale 2, local (1, 0, 0) becomes (7, 0,
    /// 0), (1, 0, 0) and (2, 0, 0) respectively.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rot.Euler(eulerDegrees);
        // In a quaternion product the right factor acts first, so q on the left turns about world
        // axes and q on the right, below, about local ones.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        // Swings the offset from the pivot, then turns the object by the same amount. At (1, 0,
        // 0), 90 degrees about y around the origin leads to (0, 0, -1).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rot.LookRotation(dir, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // IsChildOf counts the transform itself, so this also rejects parenting to itself. A cycle
        // would make the loops that walk up the parents endless.
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent {Name} under its own descendant {parent.Name}");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Must be read before _parent changes, because world values are worked out through the
        // current parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var obj = SceneObject;
        if (_parent is not null) _parent.children.Remove(this);
        else obj.scene?.RemoveRoot(obj);

        _parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            obj.scene = parent.SceneObject.scene;
            // Below a parent the flag is no longer its own; SceneObject.IsTemplate then finds the
            // answer through the ancestors.
            obj.isTemplate = false;
            SetSceneRecursive(obj.scene);
        }
        else
        {
            var host = EngineHost.CurrentOrNull;
            // A template root stays outside any scene, a surviving object goes to the persistent
            // scene, and others keep their scene or, lacking one, join the scene for new objects.
            var s = obj.isTemplate ? null : (obj.surviveLoads ? host?.PersistentScene : (obj.scene ?? host?.ActiveSceneForNewObjects));
            obj.scene = s;
            SetSceneRecursive(s);
            s?.AddRoot(obj);
        }

        if (worldPositionStays)
        {
            if (parent is null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // Undoes the parent's scale per axis: world 6 under a parent scale of 2 gives
                // local 3.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when world values aren't kept, since the same local values now mean a
        // different world pose.
        MarkDirty();
        var h = EngineHost.CurrentOrNull;
        // Comes last because the active state depends on the new parent and scene.
        if (h is not null) h.RefreshActivation(obj);
        else obj.RecomputeHierarchy();
    }

    /// <summary>
    /// A parent scale of nearly zero can't be divided out, so the world value is used unchanged
    /// instead of yielding infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void SetSceneRecursive(Scene? s)
    {
        // Covers descendants only; the caller sets the scene of the starting object and handles
        // the root lists.
        foreach (var c in children)
        {
            c.SceneObject.scene = s;
            c.SetSceneRecursive(s);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Child by name, or by a path "a/b/c" (inactive children included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Only direct children are searched, and the first match in sibling order is final. If
            // two children are named "a" and only the second holds "b", "a/b" returns null.
            foreach (var c in t.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>First descendant with this name, depth first, inactive included.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            // A child's whole subtree is searched before the next sibling, so a deep match under
            // the first child wins over the second child itself.
            var d = c.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    internal void MarkDirty()
    {
        Version++;
        changed?.Invoke(this);
        // An already dirty transform still passes the call down, because descendants must raise
        // their Version and notify listeners on every change, not just the first since a refresh.
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
    }

    private void Refresh()
    {
        // Vectors multiply from the left here, so scale acts first, then rotation, then
        // translation, and the parent's matrix comes last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Rotation is tracked apart from the matrix so that scale can't distort it, and
            // normalized to stop rounding errors building up down the chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Re-parents without keeping world values or touching scenes and activation (copier).</summary>
    internal void SetParentSilently(Transform parent)
    {
        _parent?.children.Remove(this);
        _parent = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        // Copies local values only, so the world pose matches the source only where the parents'
        // poses agree.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
