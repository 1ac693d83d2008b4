using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tweening;

/// <summary>
/// One tween's data. States are pooled by their <see cref="TweenSystem"/>: a state lives from its start until it
/// completes or is killed, then waits in the pool for the next start. <see cref="Version"/> moves on at every finish,
/// so a <see cref="Tween"/> handle kept from an earlier use reads as no longer active.
/// </summary>
internal sealed partial class TweenState
{
    // Tiny slack against float time sums that land a hair short of a cycle's end (24 frames of 1/120 s and the like).
    private const double TimeSlack = 1e-6;

    public readonly TweenSystem System;
    public int Version;
    public bool Finished;
    public bool Paused;
    public int StartFrame;

    public TweenKind Kind;
    public SceneNode? Node;
    /// <summary>A tween whose owner is destroyed stops without its completion; null for tweens that belong to nothing.</summary>
    public SceneObject? Owner;
    public Delegate? Setter;
    /// <summary>The material of a material tween.</summary>
    public object? Target;
    /// <summary>The named property of a material float tween.</summary>
    public string? Property;

    public Vector4 From;
    public Vector4 To;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public bool Relative;
    public bool Snapping;

    public float Duration;
    public double Elapsed;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;

    public string? Id;
    public Action? Completed;

    /// <summary>Set for one pass when a later tween surely writes the same node's rotation over this one's.</summary>
    public bool Overwritten;

    public TweenState(TweenSystem system) => System = system;

    public void Reset(TweenKind kind, SceneNode? node, SceneObject? owner, float duration, int startFrame)
    {
        Clear();
        Finished = false;
        Paused = false;
        Overwritten = false;
        StartFrame = startFrame;
        Kind = kind;
        Node = node;
        Owner = owner;
        From = To = default;
        FromRotation = ToRotation = Quaternion.Identity;
        _arcReady = false;
        Relative = false;
        Snapping = false;
        Duration = Math.Max(0f, duration);
        Elapsed = 0;
        Ease = Easing.Default;
        Loops = 1;
        LoopType = LoopType.Restart;
        ResetShape();
    }

    /// <summary>Drops every reference so that a pooled state keeps nothing of the scene alive.</summary>
    public void Clear()
    {
        Node = null;
        Owner = null;
        Setter = null;
        Target = null;
        Property = null;
        Id = null;
        Completed = null;
    }

    /// <summary>Moves time on and writes the value for it. True when the last cycle has ended and its end value is written.</summary>
    /// <remarks>A state marked <see cref="Overwritten"/> moves its time on without writing.</remarks>
    public bool Advance(float deltaTime)
    {
        Elapsed += deltaTime;
        bool infinite = Loops < 0;
        if (Duration <= 0f)
        {
            if (!Overwritten) Write(EndOfCycle(infinite ? 0 : Loops - 1));
            return !infinite;
        }

        if (EndsAt(Elapsed))
        {
            if (!Overwritten) Write(EndOfCycle(Loops - 1));
            return true;
        }
        if (Overwritten) return false;
        double cycles = Elapsed / Duration;
        long cycle = (long)cycles;
        float t = (float)(cycles - cycle);
        Write(Easing.Evaluate(Ease, IsBackward(cycle) ? 1f - t : t));
        return false;
    }

    /// <summary>True when moving on by <paramref name="deltaTime"/> ends the tween: its completion runs this frame.</summary>
    public bool EndsAfter(float deltaTime) => Loops >= 0 && (Duration <= 0f || EndsAt(Elapsed + deltaTime));

    private bool EndsAt(double elapsed) => Loops >= 0 && elapsed + TimeSlack >= (double)Duration * Loops;

    private bool IsBackward(long cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private float EndOfCycle(int cycle) => IsBackward(cycle) ? 0f : 1f;

    /// <summary>The end value becomes start plus the given amount; rotations by Euler angles turn about the node's own axes.</summary>
    public void MakeRelative()
    {
        if (Relative) return;
        Relative = true;
        _arcReady = false;
        switch (Kind)
        {
            case TweenKind.Rotation or TweenKind.LocalRotation:
                ToRotation = FromRotation * Euler.ToQuaternion(AsVector3(To));
                break;
            case TweenKind.LookAt:
                To += From;
                ToRotation = LookRotationFrom(AsVector3(From), AsVector3(To));
                break;
            case TweenKind.PunchPosition or TweenKind.PunchScale or TweenKind.ShakePosition or TweenKind.Delay:
                break;
            default:
                To += From;
                break;
        }
    }

    /// <summary>Keeps the start rotation when the point is where the node stands, as <see cref="SceneNode.LookAt(Vector3)"/> does.</summary>
    public Quaternion LookRotationFrom(Vector3 position, Vector3 point)
    {
        var direction = point - position;
        return direction.LengthSquared() < 1e-12f ? FromRotation : Euler.LookRotation(direction, Vector3.UnitY);
    }

    public static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
}
