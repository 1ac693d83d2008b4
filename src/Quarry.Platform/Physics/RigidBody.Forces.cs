using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

// Forces and torques. Continuous ones gather until the next physics step, which turns them into a velocity change
// before it solves, so a force added in FixedUpdate acts in that very step; impulses change the velocity at once.
// Kinematic bodies ignore all of them.
public sealed partial class RigidBody
{
    private Vector3 _pendingAcceleration;
    private Vector3 _pendingAngularAcceleration;
    private Vector3 _pendingTorque;
    private Vector3 _pendingAngularImpulse;
    private Vector3 _heldPosition;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / SafeMass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / SafeMass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>A world-space torque; impulse and force modes go through the body's inertia, so its shape matters.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingTorque += torque; break;
            case ForceMode.Acceleration: _pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse:
                if (Handle is { } body)
                {
                    World!.BuildShapesOf(this);
                    AngularVelocity += ThroughInertia(body, torque);
                }
                else _pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>
    /// Turns what gathered since the last step, and gravity for an awake body, into velocity just before the engine
    /// steps. Gravity is ours rather than the engine's, which would only start pulling one step after a body joins.
    /// </summary>
    internal void ApplyPendingForces(JBody body, float dt, Vector3 gravity)
    {
        bool pushed = _pendingAcceleration != Vector3.Zero || _pendingAngularAcceleration != Vector3.Zero
                      || _pendingTorque != Vector3.Zero || _pendingAngularImpulse != Vector3.Zero;
        bool falling = _useGravity && body.IsActive && gravity != Vector3.Zero;
        if (!pushed && !falling) return;
        var linear = _pendingAcceleration * dt;
        var angular = _pendingAngularAcceleration * dt + ThroughInertia(body, _pendingTorque * dt + _pendingAngularImpulse);
        _pendingAcceleration = _pendingAngularAcceleration = _pendingTorque = _pendingAngularImpulse = Vector3.Zero;
        if (body.MotionType != MotionType.Dynamic) return;
        if (falling)
        {
            // Straight into the engine's data: going through the property would count as a push and keep the body
            // from ever falling asleep on its support.
            JVector pull = gravity * dt;
            body.Data.Velocity += pull;
        }
        if (!pushed) return;
        body.Velocity = WithoutLockedAxes((Vector3)body.Velocity + linear);
        body.AngularVelocity = LimitedSpin((Vector3)body.AngularVelocity + angular);
        body.SetActivationState(true);
    }

    // The angular velocity change an angular impulse gives: through the inverse inertia, held in the body's own frame.
    private static Vector3 ThroughInertia(JBody body, Vector3 worldImpulse)
    {
        JQuaternion orientation = body.Orientation;
        JVector impulse = worldImpulse;
        var local = JVector.ConjugatedTransform(impulse, orientation);
        var inverseInertia = body.InverseInertia;
        JVector.Transform(local, inverseInertia, out var turned);
        return JVector.Transform(turned, orientation);
    }

    /// <summary>Gives a new engine body everything set on this component so far.</summary>
    internal void Join(JBody body, float dt)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplySettings(body, dt);
        body.Velocity = _velocity;
        body.AngularVelocity = LimitedSpin(_angularVelocity);
    }

    internal void ApplySettings(JBody body, float dt)
    {
        body.EnableCcd = _collisionDetection != CollisionDetectionMode.Discrete;
        body.Damping = (StepFactor(_linearDamping, dt), StepFactor(_angularDamping, dt));
        body.AllowedMotion = AllowedMotion();
    }

    /// <summary>Keeps the velocities a body had when it leaves the world, so it carries on if it comes back.</summary>
    internal void KeepVelocities(JBody body)
    {
        _velocity = body.Velocity;
        _angularVelocity = body.AngularVelocity;
    }

    private void ApplyDamping()
    {
        if (Handle is { } body) body.Damping = (StepFactor(_linearDamping, World!.StepSeconds), StepFactor(_angularDamping, World.StepSeconds));
    }

    private void ApplyLocks()
    {
        if (Handle is { } body) body.AllowedMotion = AllowedMotion();
    }

    internal bool LocksPosition => _lockPositionX || _lockPositionY || _lockPositionZ;

    /// <summary>Where the body stood before the step, on the axes it may not leave.</summary>
    internal void HoldPosition(JBody body) => _heldPosition = body.Position;

    // Position locks are ours, not the engine's: it would take a locked axis as infinitely heavy, and a contact pressing
    // almost along that axis would then fling the body sideways. The step may move it; it is put back after. Gravity
    // still pulls within the step, so a body held at its height keeps pressing on its ground and its friction.
    internal void RestoreLockedAxes(JBody body)
    {
        Vector3 position = body.Position;
        body.Data.Position = new Vector3(_lockPositionX ? _heldPosition.X : position.X, _lockPositionY ? _heldPosition.Y : position.Y,
            _lockPositionZ ? _heldPosition.Z : position.Z);
        body.Data.Velocity = WithoutLockedAxes(body.Velocity);
    }

    private Vector3 WithoutLockedAxes(Vector3 velocity) =>
        new(_lockPositionX ? 0 : velocity.X, _lockPositionY ? 0 : velocity.Y, _lockPositionZ ? 0 : velocity.Z);

    private MotionAxes AllowedMotion()
    {
        var axes = MotionAxes.All;
        if (_lockRotationX) axes &= ~MotionAxes.AngularX;
        if (_lockRotationY) axes &= ~MotionAxes.AngularY;
        if (_lockRotationZ) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // Drag per second as the share of velocity the engine takes off in each step: v' = v / (1 + d·dt).
    internal static float StepFactor(float perSecond, float dt)
    {
        float x = MathF.Max(perSecond, 0f) * dt;
        return x / (1f + x);
    }
}
