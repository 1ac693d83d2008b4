/*
 * Selects the branch TweenState.Write takes, how MakeRelative treats the end value, and which
 * turns TweenSystem may skip as overwritten.
 */
namespace Quarry.Platform.Tweening;

/// <summary>What a tween writes each update.</summary>
internal enum TweenKind
{
    Position,
    PositionAxis,
    LocalPosition,
    LocalScale,
    EulerRotation,
    LocalEulerRotation,
    Rotation,
    LocalRotation,
    LookAt,
    PunchPosition,
    PunchScale,
    ShakePosition,
    Jump,
    Color,
    Float,
    MaterialColor,
    MaterialFloat,
    ImageColor,
    Delay,
}
