/*
 * Places scene objects in a tree and converts between each object's own space and the world. Only
 * local values and the parent link are stored as truth; writes to world properties are turned into
 * local ones through the parent. Writes end in MarkDirty, which flags the transform and its
 * descendants, and world reads go through Refresh, which rebuilds stale ancestors first. Relinking
 * changes a transform's parent field and the parents' child lists together, and SetParent also
 * tells the engine lifecycle when the move switches the object on or off.
 */
using System.Numerics;
using Corvath.Engine.Maths;
using Corvath.Engine.Scenes;

namespace Corvath.Engine.Core;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are cached and
/// recomputed lazily; changing a transform marks its whole subtree dirty.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is sibling order. Capacity 0 means a leaf allocates no array until its first
    /// child arrives.
    /// </summary>
    internal readonly List<Transform> ChildList = new(0);

    /// <summary>
    /// Covers the three world fields below. It starts true so that the first read computes them,
    /// and a dirty transform has no clean descendants, because Refresh cleans a parent before its
    /// child.
    /// </summary>
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Increments whenever this transform's world pose may have changed (also through a parent).</summary>
    public int Version { get; private set; }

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

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// This is the live list, not a copy, so a loop over it that reparents children must walk a
    /// copy, as DetachChildren does.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    // ---- local ----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalised on each write so that rounding error from repeated products, as in Rotate,
        // does not build up.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // ---- world ----

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        // On an axis where the parent's world scale is 0 the local coordinate becomes 0, since no
        // local value could reach the requested point.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent * local, so the local part is the parent's inverse times the
        // requested rotation.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    /// <summary>Sets world position and rotation in one change.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }
        // The fields are written directly so that both changes share this single invalidation and
        // Version rises once here, not twice.
        MarkDirty();
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vec.Right, Rotation);
        // Replaces the whole rotation: the result depends only on the given direction, so the
        // previous roll about that axis is not kept. Up works the same way.
        set => Rotation = Quat.FromToRotation(Vec.Right, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vec.Up, Rotation);
        set => Rotation = Quat.FromToRotation(Vec.Up, value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local · M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            // Same order as TransformPoint: scale, then rotate, then translate. With row vectors
            // the leftmost factor applies first.
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) *
                   Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        // With scale (2,1,1), no rotation and world position (5,0,0), the local point (1,0,0)
        // becomes (2,0,0) and then (7,0,0).
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // Undoes TransformPoint in reverse order: translation, then rotation, then scale.
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return SafeDivide(v, _lossyScale);
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector from local to world space (rotation and scale, no translation).</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        Refresh();
        return Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        Refresh();
        return SafeDivide(Vector3.Transform(world, Quaternion.Inverse(_worldRotation)), _lossyScale);
    }

    /// <summary>
    /// An axis with scale 0 gives 0 instead of infinity or NaN, which would otherwise spread into
    /// local values and every child: (4,6,2) by (2,0,1) gives (2,0,2).
    /// </summary>
    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);

    // ---- movement ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) Position += translation;
        else Position += TransformDirection(translation);
    }

    public void Translate(Vector3 translation, Transform relativeTo) => Position += relativeTo.TransformDirection(translation);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, as in the world
        // case, about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then turns the object by the same amount so it keeps
        // the same side towards the pivot. Half a turn about the Y axis through the origin takes
        // (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vec.Up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vec.Up);

    // ---- hierarchy ----

    /// <summary>Sets the parent; by default the world pose is kept (the local values change).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            // Walking up from the new parent finds a cycle, including parenting to itself. Both
            // checks run before anything changes, so a throw leaves the hierarchy intact.
            for (var p = parent; p is not null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
            if (parent.SceneObject.Scene != SceneObject.Scene && parent.SceneObject.Scene is not null && SceneObject.Scene is not null)
                throw new InvalidOperationException("Parent and child must live in the same scene.");
        }
        bool wasActive = SceneObject.ActiveInHierarchy;
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before relinking, because world values and the active state are derived
        // through the old parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // World scale 2 under a parent of world scale 4 gives local scale 0.5.
                _localScale = SafeDivide(ws, ps);
            }
        }
        MarkDirty();
        bool nowActive = SceneObject.ActiveInHierarchy;
        // Comes last so that lifecycle work sees the finished links and pose. Objects outside a
        // scene are not reported.
        if (wasActive != nowActive && SceneObject.Scene is not null) Engine.Lifecycle.OnHierarchyActiveChanged(SceneObject, nowActive);
    }


    /// <summary>Unparents every child, keeping their world poses.</summary>
    public void DetachChildren()
    {
        // The copy is needed because SetParent removes each child from ChildList during the loop.
        foreach (var child in ChildList.ToArray()) child.SetParent(null);
    }

    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? (SceneObject.Scene?.RootIndexOf(this) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.ChildList.Remove(this);
        // The clamp uses the count after removal, so with three children int.MaxValue becomes 2
        // and appends. A root is left where it is.
        _parent.ChildList.Insert(Math.Clamp(index, 0, _parent.ChildList.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A transform counts as a child of itself here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            // Each path part is matched against direct children only, and the first match wins
            // without backtracking. FindDeep is the search that goes through all levels.
            foreach (var c in current.ChildList)
                if (c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the subtree (not this transform) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    // ---- cache ----

    private void MarkDirty()
    {
        Version++;
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        Version++;
        if (_dirty) return; // the whole subtree is already dirty (see docs/architecture.md)
        _dirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkSubtreeDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Recursion stops at the first clean ancestor. The parent must be current before its
            // fields are read below.
            _parent.Refresh();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            // The parent's scale and rotation act on the local offset: parent at (10,0,0) with
            // scale 2 and no rotation puts local (1,0,0) at (12,0,0).
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }
        _dirty = false;
    }

    /// <summary>Unlinks from the parent without lifecycle work (used on destruction).</summary>
    internal void SetParentQuiet(Transform? parent)
    {
        // Local values stay as they are, so the world pose may change; the cycle and scene checks
        // of SetParent are not made.
        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);
        MarkDirty();
    }

    /// <summary>Links a child without pose or lifecycle work (used while building copies).</summary>
    internal void SetParentRaw(Transform parent)
    {
        // Does not unlink from a previous parent, so the transform must not be in another child
        // list yet.
        _parent = parent;
        parent.ChildList.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
