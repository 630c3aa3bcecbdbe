using System.Numerics;

namespace Stackyard.Engine;

/// <summary>
/// An axis-aligned box around its object (rotation is not applied; scale is). A trigger only reports overlaps.
/// A collider with <see cref="ReportsTriggers"/> is one the engine moves (a dragged holder): it gets trigger enter
/// and leave events against trigger colliders, and so do they.
/// </summary>
public sealed class BoxCollider : Component
{
    private bool _reportsTriggers;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            World.Physics.MarkChanged(this);
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            World.Physics.MarkChanged(this);
        }
    }

    public bool IsTrigger { get; set; }

    public bool ReportsTriggers
    {
        get => _reportsTriggers;
        set
        {
            if (_reportsTriggers == value)
            {
                return;
            }
            _reportsTriggers = value;
            if (EnableHookActive)
            {
                World.Physics.MoverChanged(this);
            }
        }
    }

    public Bounds WorldBounds
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return new Bounds(Transform.TransformPoint(Center), Size * scale);
        }
    }

    /// <summary>The physics world's record of this collider, made when it is first enabled.</summary>
    internal ColliderProxy? Proxy { get; set; }

    protected internal override void OnEnable() => World.Physics.Add(this);

    protected internal override void OnDisable() => World.Physics.Remove(this);
}
