using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

/// <summary>
/// Makes its object a rigid body: the colliders on the object and its descendants (up to any nearer body) move with
/// it as one compound. A dynamic body is simulated and writes its pose to its node after every physics step; a
/// kinematic one moves only by its velocity or when its node is moved, pushes dynamic bodies and feels nothing.
/// Moving the node by code teleports the body. Every setter is safe before the component wakes.
/// </summary>
public sealed partial class RigidBody : Component, IContentChecked
{
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _maxAngularVelocity = float.PositiveInfinity;
    private bool _lockRotationX, _lockRotationY, _lockRotationZ;
    private bool _lockPositionX, _lockPositionY, _lockPositionZ;
    private CollisionDetectionMode _collisionDetection;

    /// <summary>Kilograms; the colliders' shapes spread it, so a longer body turns harder.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (_mass == value) return;
            _mass = value;
            World?.OnBodyShapeChanged(this);
        }
    }

    /// <summary>Share of the velocity lost per second, as air drag; 0 keeps it.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; ApplyDamping(); }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; ApplyDamping(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// <summary>
    /// Switchable at any time. A body that turns kinematic stops where it is (its velocities are cleared), so a
    /// parked vehicle does not drift on; one that turns dynamic keeps the velocity it had.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Handle is { } body) World!.SetMotion(this, body);
        }
    }

    /// <summary>World-space metres per second.</summary>
    public Vector3 Velocity
    {
        get => Handle is { } body ? body.Velocity : _velocity;
        set
        {
            _velocity = WithoutLockedAxes(value);
            if (Handle is { } body) body.Velocity = _velocity;
        }
    }

    /// <summary>World-space radians per second, about the body's centre of mass.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is { } body ? body.AngularVelocity : _angularVelocity;
        set
        {
            value = LimitedSpin(value);
            _angularVelocity = value;
            if (Handle is { } body) body.AngularVelocity = value;
        }
    }

    /// <summary>
    /// Radians per second the body never spins faster than, whatever pushes it; unlimited unless set. A body whose
    /// shape is still tiny (a stone growing out of nothing) has almost no inertia, so a modest torque would spin it
    /// without bound.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            _maxAngularVelocity = value;
            AngularVelocity = AngularVelocity;
        }
    }

    /// <summary>Locks keep the body from turning about that world axis; contacts and torques then leave it alone.</summary>
    public bool LockRotationX
    {
        get => _lockRotationX;
        set { _lockRotationX = value; ApplyLocks(); }
    }

    public bool LockRotationY
    {
        get => _lockRotationY;
        set { _lockRotationY = value; ApplyLocks(); }
    }

    public bool LockRotationZ
    {
        get => _lockRotationZ;
        set { _lockRotationZ = value; ApplyLocks(); }
    }

    /// <summary>
    /// Locks keep the body from moving along that world axis: a vehicle locked in Y cannot be lifted onto what it
    /// pushes against, nor fall. Moving the node still moves the body.
    /// </summary>
    public bool LockPositionX
    {
        get => _lockPositionX;
        set => _lockPositionX = value;
    }

    public bool LockPositionY
    {
        get => _lockPositionY;
        set => _lockPositionY = value;
    }

    public bool LockPositionZ
    {
        get => _lockPositionZ;
        set => _lockPositionZ = value;
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Handle is { } body) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>The centre of mass in world space: where forces act and what the body turns about.</summary>
    public Vector3 WorldCenterOfMass => Handle is { } body ? body.Position : Node.TransformPoint(Vector3.Zero);

    /// <summary>True while the physics engine has put the body to rest; any push, velocity or node move wakes it.</summary>
    public bool IsSleeping => Handle is { IsActive: false };

    /// <summary>The mass the engine gets: code may set nonsense at run time, which must not poison the simulation.</summary>
    internal float SafeMass => _mass > 1e-6f ? _mass : 1e-6f;

    protected internal override void OnEnable()
    {
        Scene.GetSystem<PhysicsWorld>().Add(this);
        Scene.GetSystem<StepInterpolation>().Add(Node);
    }

    protected internal override void OnDisable()
    {
        World?.Remove(this);
        Scene.FindSystem<StepInterpolation>()?.Remove(Node);
    }

    public (string Field, string Problem)? CheckContent() =>
        _mass <= 0 ? (nameof(Mass), "must be greater than 0")
        : _linearDamping < 0 ? (nameof(LinearDamping), "must not be negative")
        : _angularDamping < 0 ? (nameof(AngularDamping), "must not be negative")
        : !(_maxAngularVelocity > 0) ? (nameof(MaxAngularVelocity), "must be greater than 0")
        : !Enum.IsDefined(_collisionDetection) ? (nameof(CollisionDetection), "must be 0 to 3")
        : null;

    private Vector3 LimitedSpin(Vector3 spin)
    {
        float limit = _maxAngularVelocity;
        return float.IsPositiveInfinity(limit) || spin.LengthSquared() <= limit * limit ? spin : Vector3.Normalize(spin) * limit;
    }

    /// <summary>Holds the engine's body to the spin limit after a step in which contacts may have spun it up.</summary>
    internal void LimitSpin(JBody body)
    {
        if (float.IsPositiveInfinity(_maxAngularVelocity)) return;
        Vector3 spin = body.AngularVelocity;
        var limited = LimitedSpin(spin);
        if (limited != spin) body.AngularVelocity = limited;
    }

    // The world's bookkeeping, valid while the body is in it.
    internal PhysicsWorld? World;
    internal JBody? Handle;
    internal int Serial;
    internal int Index;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 CenterOfMass;
    /// <summary>The engine body's pose at the last write to the node; not a number once the node was placed since.</summary>
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;
    /// <summary>True while another body is on an ancestor or a descendant; found again after the hierarchy changes.</summary>
    internal bool Nested;
    internal int SyncedVersion;
    internal bool WasAwake;
    internal bool ShapesDirty;
    internal int ContactPairs;
}
