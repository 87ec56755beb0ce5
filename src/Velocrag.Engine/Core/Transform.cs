/*
 * Keeps the object hierarchy and turns each node's local position, rotation and scale into world
 * values on demand. Setters store only local values and call MarkDirty, which spreads down to the
 * descendants; world getters call Refresh, which pulls the parent's values up the chain and caches
 * the result. World setters convert to local values through the parent first. The code relies on
 * one invariant: below a dirty transform everything is dirty too, so any change to a local value
 * or parent link must go through MarkDirty.
 */
using System.Numerics;

namespace Velocrag.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are derived through the
/// parent chain and cached until something above changes. Coordinates: Y up, forward +Z, right +X;
/// Euler angles are degrees applied Z, then X, then Y (yaw last), so a positive Y turns forward toward +X.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true, so a new transform computes its matrix on first read and can join any parent
    /// without breaking the invariant.
    /// </summary>
    private bool _dirty = true;

    internal Transform()
    {
    }

    public Transform? Parent { get; private set; }

    /// <summary>
    /// A live view of the list, not a snapshot: reparenting a child inside a foreach over it makes
    /// the loop throw on its next step.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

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
            // Normalizing here keeps rounding errors from building up when Rotate is applied again
            // and again.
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

    public Vector3 LocalEulerAngles
    {
        // Derived from the quaternion, not stored, so the angles read back may differ from those
        // set while describing the same rotation.
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // Expresses the world point in the parent's space. With an unrotated parent at (10,0,0)
        // and scale 2, setting (14,0,0) stores the local position (2,0,0).
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // Concatenate applies its first argument first, so this is the world rotation followed by
        // undoing the parent's; Refresh does the reverse by applying the parent's rotation after
        // the local one.
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring shear.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = EulerMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Moves this transform to the end of the new parent's children, or makes it a root for null.
    /// With worldPositionStays the local values are recomputed to hold the world place; otherwise
    /// they are kept and the world place follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before anything changes, so a throw leaves the hierarchy as it was.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("a transform cannot become a child of its own descendant");
            }
        }

        // Read before relinking, because afterwards these getters would work through the new
        // parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Writes the fields directly instead of using the setters; the single MarkDirty below
            // covers all three.
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent == null ? worldRot : Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation));
            var ps = parent?.LossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 gives a local scale of 3.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        MarkDirty();
        gameObject.OnParentChanged();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order does not matter, since each setter depends only on the parent.
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Turns by rotation only, so the length is kept; TransformVector also applies scale, and
    /// neither adds the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Rotates by Euler angles in degrees, about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (worldSpace)
        {
            // Current rotation first, then q, which turns about world axes. The local branch swaps
            // the order, applying q before the existing rotation and so turning about the object's
            // own axes.
            Rotation = Quaternion.Normalize(Quaternion.Concatenate(Rotation, q));
        }
        else
        {
            LocalRotation = Quaternion.Concatenate(q, _localRotation);
        }
    }

    /// <summary>Rotates about an axis through the object's origin by an angle in degrees.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.Deg2Rad);
        if (worldSpace)
        {
            Rotation = Quaternion.Concatenate(Rotation, q);
        }
        else
        {
            LocalRotation = Quaternion.Concatenate(q, _localRotation);
        }
    }

    /// <summary>
    /// The local form ignores scale: a delta of (0,0,1) moves one world unit along Forward even at
    /// scale 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var dir = worldPoint - Position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = EulerMath.LookRotation(dir, up);
        }
    }

    /// <summary>Finds a descendant by name or by a "/"-separated path of names (active or not).</summary>
    public new Transform? Find(string path)
    {
        var t = this;
        // Takes the first child with a matching name at each level and never goes back. If two
        // children are called Arm and only the second holds Hand, "Arm/Hand" gives null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (string.Equals(c.gameObject.Name, part, StringComparison.Ordinal))
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // A child is tested before its own subtree, and that subtree before the next sibling; this
        // transform itself is not tested.
        foreach (var c in _children)
        {
            if (string.Equals(c.gameObject.Name, name, StringComparison.Ordinal))
            {
                return c;
            }

            var d = c.FindDeep(name);
            if (d != null)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself, since the walk up starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Removes only the parent's side of the link; ClearParentForDestroy clears the child's side.
    /// Neither marks anything dirty, so cached world values stay.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    private void MarkDirty()
    {
        if (_dirty)
        {
            // Already dirty: descendants were marked when we were.
            return;
        }

        _dirty = true;
        foreach (var c in _children)
        {
            c.MarkDirty();
        }
    }

    /// <summary>
    /// Reading the parent's matrix and rotation refreshes the parent first, so a clean transform
    /// has only clean ancestors; that is what lets MarkDirty stop early.
    /// </summary>
    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Vectors multiply from the left, so scale applies first, then rotation, then translation.
        // With scale 2 and position (5,0,0), the local point (1,0,0) lands at (7,0,0) in the
        // parent's space.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Built from rotations alone instead of being extracted from the matrix, which may
            // hold uneven scale or shear.
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, Parent.Rotation));
        }

        _dirty = false;
    }

    /// <summary>
    /// For a divisor near zero the dividend is returned unchanged, so under a parent flattened on
    /// an axis SetParent stores the world scale as the local one instead of infinity.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
