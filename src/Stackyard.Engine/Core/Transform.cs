using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived on demand;
/// trees here are shallow, so nothing is cached. A change is reported to the physics world when the subtree holds
/// an enabled collider, so its box is filed again before the next query.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            ReportMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            ReportMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            ReportMoved();
        }
    }

    /// <summary>Enabled colliders on this object and its descendants; kept by the physics world.</summary>
    internal int CollidersBelow { get; set; }

    /// <summary>Local rotation as Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.ToDegrees(LocalRotation);
        set => LocalRotation = Euler.FromDegrees(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Concatenate(LocalRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>World scale as the product of the local scales up the tree (rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Transform Root => Parent is null ? this : Parent.Root;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Makes room for this many children up front, so an object that gathers children in play grows no list then.</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);

    /// <summary>Scale, rotation and offset of each level in turn, as <see cref="LocalToWorld"/> would, without building matrices.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var point = LocalPosition + Vector3.Transform(local * _localScale, LocalRotation);
        return Parent is null ? point : Parent.TransformPoint(point);
    }

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root). With <paramref name="keepWorldPosition"/>
    /// the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ancestor == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        MoveColliderCount(Parent, parent);
        Parent = parent;
        parent?._children.Add(this);

        if (keepWorldPosition)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
        }
        ReportMoved();
        GameObject.OnHierarchyChanged(wasActive);
    }

    internal void SetParentWithoutHooks(Transform parent)
    {
        MoveColliderCount(Parent, parent);
        Parent = parent;
        parent._children.Add(this);
    }

    internal void RemoveFromParent()
    {
        Parent?._children.Remove(this);
        MoveColliderCount(Parent, null);
        Parent = null;
    }

    private void MoveColliderCount(Transform? from, Transform? to)
    {
        if (CollidersBelow == 0)
        {
            return;
        }
        for (var ancestor = from; ancestor is not null; ancestor = ancestor.Parent)
        {
            ancestor.CollidersBelow -= CollidersBelow;
        }
        for (var ancestor = to; ancestor is not null; ancestor = ancestor.Parent)
        {
            ancestor.CollidersBelow += CollidersBelow;
        }
    }

    private void ReportMoved()
    {
        if (CollidersBelow == 0)
        {
            return;
        }
        GameObject.ReportCollidersChanged();
        foreach (var child in _children)
        {
            child.ReportMoved();
        }
    }
}
