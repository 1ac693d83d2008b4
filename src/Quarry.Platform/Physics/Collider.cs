using System.Numerics;
using Jitter2.Collision.Shapes;
using Quarry.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

/// <summary>
/// Base of every collider shape. A collider is part of the nearest enabled <see cref="RigidBody"/> on its object or
/// an ancestor; without one it is static, and follows its node when code or a tween moves it. Its size follows the
/// node's world scale. A trigger overlaps without a solid response and raises enter and exit.
/// Every setter is safe at any time; a collider in the world rebuilds its shape before the next physics step.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>No side of a shape is ever thinner than this, so a node scaled to nothing keeps a valid shape.</summary>
    internal const float MinimumExtent = 1e-3f;

    private bool _isTrigger;
    private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => SetShape(ref _isTrigger, value);
    }

    /// <summary>The middle of the shape in the node's own space, so it scales with the node.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetShape(ref _center, value);
    }

    /// <summary>The body this collider is part of; null while it is static or out of the world.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>Sets a field the shape is built from, and rebuilds the shape when the value really changed.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        World?.OnColliderChanged(this);
    }

    /// <summary>The shape around the node's origin, before <see cref="Center"/>, for a node of this world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>True when geometry the shape was built from changed behind the collider's back (a mesh edited in place).</summary>
    internal virtual bool GeometryChanged => false;

    /// <summary>True for colliders whose <see cref="GeometryChanged"/> can ever be true, so physics asks only those.</summary>
    internal virtual bool CanChangeGeometry => false;

    internal static float Extent(float size) => MathF.Max(MathF.Abs(size), MinimumExtent);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal override void OnEnable() => Scene.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    // The world's bookkeeping, valid while the collider is in it.
    internal PhysicsWorld? World;
    internal int Serial;
    internal int Index;
    internal RigidBody? Body;
    internal JBody? StaticBody;
    internal RigidBodyShape? Shape;
    internal int SyncedVersion;
    internal int MovedStamp;
    internal readonly List<Collider> Overlapping = new();
    internal Vector3 BuiltScale;
    internal Vector3 BodyOffset;
    internal Quaternion BodyRotation;
}
