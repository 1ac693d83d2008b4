using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>How the character and both vehicles move with the stick, and how the vehicles keep from tipping.</summary>
public static class Steering
{
    /// <summary>
    /// Sets the body's velocity from the stick at <paramref name="speed"/>, keeping the vertical part physics gave it,
    /// then, when the result is faster than <paramref name="turnThreshold"/>, turns toward it by
    /// <paramref name="turnRate"/> times the step. With <paramref name="levelLook"/> the facing ignores the vertical part. True when it turned.
    /// </summary>
    public static bool Steer(RigidBody body, SceneNode node, FloatingJoystick stick, float speed, float turnRate,
        float turnThreshold, float step, bool levelLook)
    {
        var velocity = body.Velocity;
        body.Velocity = new Vector3(stick.Horizontal * speed, velocity.Y, stick.Vertical * speed);
        velocity = body.Velocity;
        if (velocity.Length() <= turnThreshold) return false;
        var look = levelLook ? new Vector3(velocity.X, 0f, velocity.Z) : velocity;
        node.Rotation = Quaternion.Slerp(node.Rotation, Euler.LookRotation(look, Vector3.UnitY), Math.Clamp(turnRate * step, 0f, 1f));
        return true;
    }

    /// <summary>Keeps the node's pitch and roll within ± the handling's limits.</summary>
    public static void LimitTilt(SceneNode node, Handling handling)
    {
        var angles = node.LocalEulerAngles;
        float pitch = GameManager.ClampAngle(angles.X, -handling.MaxPitch, handling.MaxPitch);
        float roll = GameManager.ClampAngle(angles.Z, -handling.MaxRoll, handling.MaxRoll);
        // Writing an unchanged pose would still count as a move and teleport the body every step.
        if (pitch != angles.X || roll != angles.Z) node.LocalEulerAngles = new Vector3(pitch, angles.Y, roll);
    }
}
