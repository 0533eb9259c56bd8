/*
 * Stores position, rotation and scale relative to the parent and derives world values from them on
 * request. Setters write the local fields and call MarkDirty, which raises the version and flags
 * this transform and its descendants. WorldMatrix later rebuilds from the parent's matrix, and
 * WorldToLocalMatrix from that. World-space setters convert through the parent and end in the
 * local ones. SetParent keeps the child's parent reference, the parent's child list and the
 * scene's root list in step.
 */
using System.Numerics;
using System.Text;

namespace Engine.Scenes;

public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object and its place in the hierarchy. Forward is +Z, right +X, up +Y.
/// The world matrix is cached and refreshed lazily when this or a parent moved.
/// </summary>
public class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Matrix4x4 _worldInverse = Matrix4x4.Identity;
    bool _dirty = true;
    /// <summary>
    /// Kept apart from _dirty so the inversion is paid for only when someone asks for the inverse.
    /// </summary>
    bool _inverseDirty = true;
    int _ownVersion;
    internal Transform? ParentInternal;
    internal readonly List<Transform> ChildrenInternal = new();

    protected internal Transform(SceneObject owner) { Owner = owner; }

    public SceneObject Owner { get; }
    public string Name => Owner.Name;
    public Transform? Parent => ParentInternal;
    public int ChildCount => ChildrenInternal.Count;
    public Transform GetChild(int index) => ChildrenInternal[index];
    public IReadOnlyList<Transform> Children => ChildrenInternal;

    /// <summary>Makes room for that many more children, so parenting them in play grows nothing.</summary>
    public void ReserveChildren(int count)
    {
        // EnsureCapacity takes a total, not an increment: with 3 children and a count of 5 it asks
        // for room for 8.
        if (count > 0) ChildrenInternal.EnsureCapacity(ChildrenInternal.Count + count);
    }

    /// <summary>
    /// Grows each time the world placement may have changed; cheap change detection for renderers and physics. It is
    /// this transform's own count plus its parent's, so a move bumps the whole subtree without visiting it.
    /// </summary>
    public int Version => ParentInternal == null ? _ownVersion : _ownVersion + ParentInternal.Version;

    public Transform Root
    {
        get { var t = this; while (t.ParentInternal != null) t = t.ParentInternal; return t; }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing the same value leaves Version alone, so watchers see no false move.
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = SafeNormalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    // A zero quaternion (an unset value) means no rotation rather than NaN everywhere below.
    static Quaternion SafeNormalize(Quaternion q) => q.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(q);
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }
    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the factors apply left to right: scale, rotation,
    /// translation. Unrotated, with scale 2 and position (5,0,0), the point (1,0,0) lands on
    /// (7,0,0); translating first would give (12,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                _world = ParentInternal == null ? LocalMatrix : LocalMatrix * ParentInternal.WorldMatrix;
                _dirty = false;
                _inverseDirty = true;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must come before the flag test: rebuilding the world matrix is what raises
            // _inverseDirty, so testing first could return a stale inverse.
            var w = WorldMatrix;
            if (_inverseDirty)
            {
                // A zero scale on any axis has no inverse. Identity then hands points back
                // unchanged instead of spreading NaN.
                if (!Matrix4x4.Invert(w, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => ParentInternal == null ? _localPosition : WorldMatrix.Translation;
        set => LocalPosition = ParentInternal == null ? value : ParentInternal.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // The right-hand factor turns first, so the local rotation applies before the parent's.
        // Normalizing stops rounding errors from building up down a deep chain.
        get => ParentInternal == null ? _localRotation : Quaternion.Normalize(ParentInternal.Rotation * _localRotation);
        set => LocalRotation = ParentInternal == null ? value : Quaternion.Inverse(ParentInternal.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>
    /// Scales multiply axis by axis and ignore rotation, so under a rotated, unevenly scaled parent
    /// this only approximates the skewed world matrix.
    /// </summary>
    public Vector3 LossyScale => ParentInternal == null ? _localScale : ParentInternal.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathX.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>
    /// Uses the matrix without its translation, so scale changes the length; TransformDirection
    /// only rotates and keeps it.
    /// </summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, WorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>
    /// A Self delta is rotated but not scaled: (0,0,2) moves two world units along Forward whatever
    /// the scale.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Multiplying on the right turns about the transform's own axes; on the left, as below,
        // about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == ParentInternal) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything is changed, so a throw leaves the hierarchy intact.
        for (var p = parent; p != null; p = p.ParentInternal)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        Vector3 pos = default, scale = default; Quaternion rot = default;
        // World values must be read before unlinking, since the getters go through the old parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        var versionBefore = Version;
        var oldParent = ParentInternal;
        if (oldParent != null) oldParent.ChildrenInternal.Remove(this);
        else Owner.Scene?.RemoveRoot(Owner);
        ParentInternal = parent;
        if (parent != null)
        {
            parent.ChildrenInternal.Add(this);
            if (parent.Owner.Scene != Owner.Scene) Owner.MoveToScene(parent.Owner.Scene);
        }
        else Owner.Scene?.AddRoot(Owner);
        if (worldPositionStays)
        {
            // Fields are written directly, so the single MarkDirty below covers all three.
            if (parent == null) { _localPosition = pos; _localRotation = rot; _localScale = scale; }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
        }
        MarkDirty();
        // Under the new parent the sum may come out lower: lift it above what watchers last saw.
        var versionNow = Version;
        // Example: own count 5 under a parent at 10 shows 15. Under a new parent at 2, MarkDirty
        // makes it 6 + 2 = 8, so 8 is added and Version becomes 16.
        if (versionNow <= versionBefore) _ownVersion += versionBefore - versionNow + 1;
        Owner.OnParentChanged();
        OnHierarchyChanged();
    }

    /// <summary>
    /// Undoes the parent's scale: world 2 under a parent of 4 gives 0.5. A parent scale near zero
    /// keeps the value rather than producing infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Roots take their index from the scene; a root without a scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => ParentInternal?.ChildrenInternal.IndexOf(this) ?? Owner.Scene?.RootIndexOf(Owner) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (ParentInternal == null) { Owner.Scene?.SetRootIndex(Owner, index); return; }
        var list = ParentInternal.ChildrenInternal;
        list.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue appends and negative values go
        // first.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string path)
    {
        var t = this;
        // Each part must name a direct child of the previous match, starting below this transform.
        // Among siblings with equal names the first wins.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildrenInternal) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Also true when other is this transform itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.ParentInternal) if (t == other) return true;
        return false;
    }

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string GetPath()
    {
        if (ParentInternal == null) return Name;
        var sb = new StringBuilder();
        Append(this, sb);
        return sb.ToString();
        static void Append(Transform t, StringBuilder sb)
        {
            // Recursing before appending writes the root's name first.
            if (t.ParentInternal != null) { Append(t.ParentInternal, sb); sb.Append('/'); }
            sb.Append(t.Name);
        }
    }

    /// <summary>Called when children are added, removed or reordered; layout code hooks in here.</summary>
    protected internal virtual void OnHierarchyChanged() { }

    protected void MarkDirty()
    {
        // Counted even when already dirty, so a second move before the matrix is read is still
        // noticed.
        _ownVersion++;
        if (!_dirty) MarkDirtyRecursive(this);
    }

    // A dirty transform's descendants are all dirty already (a world matrix is only rebuilt after its parent's), so
    // the walk stops where it meets one.
    static void MarkDirtyRecursive(Transform t)
    {
        t._dirty = true;
        var children = t.ChildrenInternal;
        for (int i = 0; i < children.Count; i++)
            if (!children[i]._dirty) MarkDirtyRecursive(children[i]);
    }
}
