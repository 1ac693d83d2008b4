using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Animation;

public enum ClipChannel { PositionX, PositionY, PositionZ, RotationX, RotationY, RotationZ, Scale }

public enum ClipShape
{
    /// <summary>Swings both ways: Amplitude x sin.</summary>
    Sine,
    /// <summary>Bobs one way: Amplitude x |sin|, two bobs a cycle, as steps do.</summary>
    Bounce,
    /// <summary>Turns on: Amplitude degrees a cycle (360 for whole turns). Rotation channels only.</summary>
    Spin,
}

/// <summary>
/// A motion made in code from a few numbers: a wave or a steady spin on one channel of a node (its own unless
/// <see cref="Target"/> names another), in units, degrees or a share of the scale. It runs <see cref="Frequency"/>
/// cycles a second, times the float parameter <see cref="Speed"/> when named. With <see cref="When"/> or
/// <see cref="Unless"/> it plays only while that bool parameter is true, or false, fading in and out over
/// <see cref="Fade"/> seconds. The motion is added to whatever else moves the node, so tweens and clips combine.
/// </summary>
public sealed class ProceduralClip
{
    public string Name { get; set; } = "";
    public SceneNode? Target { get; set; }
    public ClipChannel Channel { get; set; } = ClipChannel.PositionY;
    public ClipShape Shape { get; set; } = ClipShape.Sine;
    public float Amplitude { get; set; } = 1;
    public float Frequency { get; set; } = 1;

    /// <summary>Where in its cycle the clip starts, 0..1: a second leg a half cycle behind the first.</summary>
    public float Phase { get; set; }

    public string? Speed { get; set; }
    public string? When { get; set; }
    public string? Unless { get; set; }
    public float Fade { get; set; } = 0.15f;

    internal int SpeedIndex = -1, WhenIndex = -1, UnlessIndex = -1;
    private float _cycles, _spin, _applied;
    private float _weight = -1;

    public bool IsRotation => Channel is ClipChannel.RotationX or ClipChannel.RotationY or ClipChannel.RotationZ;

    /// <summary>How much the clip plays now, 0..1.</summary>
    public float Weight => Math.Max(_weight, 0);

    internal void Advance(float dt, float rate, bool playing, SceneNode node)
    {
        float goal = playing ? 1 : 0;
        // The first frame takes the state as it is instead of fading from nothing.
        if (_weight < 0) _weight = goal;
        else if (Fade <= 0) _weight = goal;
        else _weight = goal > _weight ? MathF.Min(goal, _weight + dt / Fade) : MathF.Max(goal, _weight - dt / Fade);

        float cycles = Frequency * rate * dt;
        float offset;
        if (Shape == ClipShape.Spin)
        {
            _spin = (_spin + Amplitude * cycles * _weight) % 360f;
            offset = _spin;
        }
        else
        {
            _cycles = (_cycles + cycles) % 1f;
            float wave = MathF.Sin((_cycles + Phase) * MathF.Tau);
            offset = _weight * Amplitude * (Shape == ClipShape.Bounce ? MathF.Abs(wave) : wave);
        }
        Apply(node, offset - _applied);
        _applied = offset;
    }

    /// <summary>Takes the clip's motion back off the node.</summary>
    internal void Undo(SceneNode node)
    {
        Apply(node, -_applied);
        _applied = 0;
        _weight = -1;
    }

    private void Apply(SceneNode node, float delta)
    {
        if (delta == 0) return;
        switch (Channel)
        {
            case ClipChannel.PositionX: node.LocalPosition += new Vector3(delta, 0, 0); break;
            case ClipChannel.PositionY: node.LocalPosition += new Vector3(0, delta, 0); break;
            case ClipChannel.PositionZ: node.LocalPosition += new Vector3(0, 0, delta); break;
            case ClipChannel.RotationX: Turn(node, Vector3.UnitX, delta); break;
            case ClipChannel.RotationY: Turn(node, Vector3.UnitY, delta); break;
            case ClipChannel.RotationZ: Turn(node, Vector3.UnitZ, delta); break;
            case ClipChannel.Scale:
                float before = MathF.Max(1 + _applied, 1e-3f), after = MathF.Max(1 + _applied + delta, 1e-3f);
                node.LocalScale *= after / before;
                break;
        }
    }

    private static void Turn(SceneNode node, Vector3 axis, float degrees) =>
        node.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
}
