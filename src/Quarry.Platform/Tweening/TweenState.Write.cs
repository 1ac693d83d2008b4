/*
 * Turns eased progress into a value and writes it to whatever the tween animates. Advance calls
 * Write unless the state is marked Overwritten, and Kind picks the branch. Values are worked out
 * afresh from the stored start and end, so rounding does not build up from frame to frame; Turn
 * and the punch, shake and jump shapes supply the paths that are not straight blends.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tweening;

// Writing a tween's value for an eased progress p (0 at the start value, 1 at the end value).
internal sealed partial class TweenState
{
    /// <summary>The world axis a single-axis move writes: 0 for X, 1 for Y, 2 for Z.</summary>
    public int Axis;

    /// <summary>
    /// p is not clamped here: an overshooting ease carries the plain blends past the end value,
    /// while the punch, shake and jump shapes give zero outside 0 to 1.
    /// </summary>
    private void Write(float p)
    {
        var node = Node!;
        switch (Kind)
        {
            case TweenKind.Position:
                node.Position = Snap(Lerp(p));
                break;
            case TweenKind.PositionAxis:
                // Reading the position again each update keeps what other tweens wrote to the
                // other axes; the blended number sits in X whatever Axis is.
                var position = node.Position;
                position[Axis] = Snap(Mix(From.X, To.X, p));
                node.Position = position;
                break;
            case TweenKind.LocalPosition:
                node.LocalPosition = Snap(Lerp(p));
                break;
            case TweenKind.LocalScale:
                node.LocalScale = Snap(Lerp(p));
                break;
            case TweenKind.EulerRotation:
                node.EulerAngles = Lerp(p);
                break;
            case TweenKind.LocalEulerRotation:
                node.LocalEulerAngles = Lerp(p);
                break;
            case TweenKind.Rotation or TweenKind.LookAt:
                node.Rotation = Turn(p);
                break;
            case TweenKind.LocalRotation:
                node.LocalRotation = Turn(p);
                break;
            // To is the punch vector, not an end value; the wave is zero at p = 1, so the node
            // rests on From.
            case TweenKind.PunchPosition:
                node.LocalPosition = Snap(AsVector3(From) + AsVector3(To) * PunchWave(p));
                break;
            case TweenKind.PunchScale:
                node.LocalScale = Snap(AsVector3(From) + AsVector3(To) * PunchWave(p));
                break;
            case TweenKind.ShakePosition:
                node.LocalPosition = Snap(AsVector3(From) + ShakeOffset(p));
                break;
            // With Power 2 and one jump, p = 0.5 gives an arc of 4 * 0.5 * 0.5 = 1, so the node is
            // 2 above the line.
            case TweenKind.Jump:
                node.Position = Snap(Lerp(p) + new Vector3(0f, Power * JumpArc(p), 0f));
                break;
            case TweenKind.Color:
                ((Action<Color>)Setter!)(MixColor(p));
                break;
            case TweenKind.Float:
                ((Action<float>)Setter!)(Mix(From.X, To.X, p));
                break;
            case TweenKind.MaterialColor:
                ((Material)Target!).Color = MixColor(p);
                break;
            case TweenKind.ImageColor:
                ((Image)Target!).Color = MixColor(p);
                break;
            case TweenKind.MaterialFloat:
                ((Material)Target!).SetFloat(Property!, Mix(From.X, To.X, p));
                break;
            case TweenKind.Delay:
                break;
        }
    }

    // Weighted this way round, p = 1 gives the end value exactly and p = 0 the start value.
    private Vector3 Lerp(float p) => AsVector3(From * (1f - p) + To * p);

    private static float Mix(float from, float to, float p) => from * (1f - p) + to * p;

    private Color MixColor(float p)
    {
        var color = From * (1f - p) + To * p;
        return new Color(color.X, color.Y, color.Z, color.W);
    }

    /// <summary>
    /// MathF.Round sends halves to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
    /// </summary>
    private float Snap(float value) => Snapping ? MathF.Round(value) : value;

    private Vector3 Snap(Vector3 value) =>
        Snapping ? new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z)) : value;
}
