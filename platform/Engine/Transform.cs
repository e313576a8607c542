using System.Numerics;

namespace Platform.Engine;

public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, in the left-handed frame
/// (+x right, +y up, +z forward). Rotations compose like the engine's: <c>a * b</c> applies b first.
/// World poses are cached and recomputed only after a change above them.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // The transform of an interface object: its changes tell the world's interface that its picture changed (a
    // transform drawn is clean after the drawing, so a later change of a parent reaches it).
    internal bool Interface;

    /// <summary>Set on every pose or parent change; the engine never clears it, code that watches it does.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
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

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IEnumerable<Transform> Children => ChildList;

    // ----- local pose -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { var moved = value != _localPosition; _localPosition = value; MarkDirty(moved); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { value = Quaternion.Normalize(value); var moved = value != _localRotation; _localRotation = value; MarkDirty(moved); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { var moved = value != _localScale; _localScale = value; MarkDirty(moved); }
    }

    /// <summary>Local rotation as angles in degrees in [0, 360), applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => QuaternionMath.ToEuler(_localRotation);
        set => LocalRotation = QuaternionMath.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Local position zero, rotation identity, scale one.</summary>
    public void ResetLocal()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        MarkDirty();
    }

    // ----- world pose -----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionMath.ToEuler(Rotation);
        set => Rotation = QuaternionMath.Euler(value);
    }

    /// <summary>World scale ignoring shear: the product of local scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = QuaternionMath.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = QuaternionMath.FromToRotation(Vector3.UnitY, value);
    }

    // ----- conversions -----

    /// <summary>Local point to world, with position, rotation and scale.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Local direction to world, rotation only (length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world, with rotation and scale but no position.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    // ----- movement -----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Rotates by euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = QuaternionMath.Euler(eulerAngles);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionMath.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = QuaternionMath.AngleAxis(angleDegrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at the target and up is as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionMath.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    // ----- hierarchy -----

    /// <summary>
    /// Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept (local pose recomputed).
    /// Moving under a parent in another scene (or a template) moves the subtree there.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && (parent == this || parent.IsChildOf(this)))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        var owner = SceneObject;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (_parent is not null) _parent.ChildList.Remove(this);
        else owner.Scene?.RemoveRoot(owner);

        _parent = parent;
        Interlocked.Increment(ref s_hierarchyChanges);
        if (parent is not null)
        {
            parent.ChildList.Add(this);
            var scene = parent.SceneObject.Scene;
            if (owner.Scene != scene) owner.SetSceneRecursive(scene);
        }
        else
        {
            owner.Scene?.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        owner.RefreshActivation();
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Position among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent.ChildList.IndexOf(this);
            return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
        }
        set
        {
            if (_parent is not null)
            {
                var list = _parent.ChildList;
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else
            {
                SceneObject.Scene?.MoveRoot(SceneObject, value);
            }
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>A direct child by name, or a path of names separated by "/"; none when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Unparents every child, keeping their world poses.</summary>
    public void DetachChildren()
    {
        foreach (var c in ChildList.ToArray()) c.SetParent(null, true);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is null) return;
        _parent.ChildList.Remove(this);
        _parent = null;
        Interlocked.Increment(ref s_hierarchyChanges);
    }

    private static int s_hierarchyChanges;

    /// <summary>
    /// Counts every change of parent of any transform, in any world: what was found by walking up from an object stays
    /// found while this stays the same.
    /// </summary>
    internal static int HierarchyChanges => Volatile.Read(ref s_hierarchyChanges);

    // ----- caching -----

    /// <summary>
    /// The colliders of this object that a physics scene holds. Each is told when this pose goes stale, so a query
    /// re-reads only the colliders that may have moved instead of every collider after any move anywhere.
    /// </summary>
    internal List<Collider>? PhysicsColliders;

    // A pose goes stale only here, from clean to dirty; a dirty transform's subtree is dirty already, so the colliders
    // of a transform that stays dirty were told at its last change.
    // A pose set again to the value it holds changes nothing the interface draws.
    private void MarkDirty(bool moved = true)
    {
        HasChanged = true;
        if (Interface && moved) UI.UiSystem.Touch(OwningWorld);
        if (_dirty) return;
        _dirty = true;
        if (PhysicsColliders is not null) NotifyColliders();
        foreach (var c in ChildList) c.MarkDirtyFromParent(moved);
    }

    private void MarkDirtyFromParent(bool moved)
    {
        if (_dirty) return;
        _dirty = true;
        if (Interface && moved) UI.UiSystem.Touch(OwningWorld);
        if (PhysicsColliders is not null) NotifyColliders();
        foreach (var c in ChildList) c.MarkDirtyFromParent(moved);
    }

    private void NotifyColliders()
    {
        foreach (var c in PhysicsColliders!) c.Scene?.NoteMoved(c);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Copies the local pose (cloning keeps poses; hierarchy links are rebuilt by the cloner).</summary>
    internal void CopyLocalPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        if (!_dirty && PhysicsColliders is not null) NotifyColliders();
        _dirty = true;
    }

    /// <summary>Links a freshly cloned transform under a parent without pose or scene changes.</summary>
    internal void LinkClonedChild(Transform child)
    {
        child._parent = this;
        Interlocked.Increment(ref s_hierarchyChanges);
        ChildList.Add(child);
        if (!child._dirty && child.PhysicsColliders is not null) child.NotifyColliders();
        child._dirty = true;
    }
}
