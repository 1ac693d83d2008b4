using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tweening;

/// <summary>
/// Tweens of a scene node's placement, started from the node's current value. Each returns a <see cref="Tween"/> handle
/// for easing, loops, id and completion. Durations are seconds of scaled time. The node must belong to a scene; a tween
/// of a node whose object is destroyed stops quietly.
/// </summary>
public static class SceneNodeTweens
{
    public static Tween MoveTo(this SceneNode node, Vector3 worldPosition, float duration) =>
        Vectors(node, TweenKind.Position, node.Position, worldPosition, duration);

    /// <summary>Moves along world X only; the node's other coordinates stay free for anything else that moves it.</summary>
    public static Tween MoveX(this SceneNode node, float x, float duration) => MoveAxis(node, 0, x, duration);

    public static Tween MoveY(this SceneNode node, float y, float duration) => MoveAxis(node, 1, y, duration);

    public static Tween MoveZ(this SceneNode node, float z, float duration) => MoveAxis(node, 2, z, duration);

    public static Tween LocalMoveTo(this SceneNode node, Vector3 localPosition, float duration) =>
        Vectors(node, TweenKind.LocalPosition, node.LocalPosition, localPosition, duration);

    /// <summary>Tweens the local scale to the same value on every axis.</summary>
    public static Tween ScaleTo(this SceneNode node, float scale, float duration) =>
        ScaleTo(node, new Vector3(scale), duration);

    public static Tween ScaleTo(this SceneNode node, Vector3 localScale, float duration) =>
        Vectors(node, TweenKind.LocalScale, node.LocalScale, localScale, duration);

    /// <summary>Turns the node's world rotation to the given Euler angles (degrees, applied Z, X, Y).</summary>
    public static Tween RotateTo(this SceneNode node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Euler) =>
        mode == RotateMode.Shortest
            ? Turn(node, TweenKind.Rotation, node.Rotation, eulerDegrees, duration)
            : Vectors(node, TweenKind.EulerRotation, node.EulerAngles, eulerDegrees, duration);

    /// <summary>Turns the node's rotation relative to its parent to the given Euler angles.</summary>
    public static Tween LocalRotateTo(this SceneNode node, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Euler) =>
        mode == RotateMode.Shortest
            ? Turn(node, TweenKind.LocalRotation, node.LocalRotation, eulerDegrees, duration)
            : Vectors(node, TweenKind.LocalEulerRotation, node.LocalEulerAngles, eulerDegrees, duration);

    /// <summary>
    /// Turns the node along the shortest arc until its forward faces <paramref name="worldPoint"/> as seen from where
    /// the node stands now, with world up; the point is taken at the start and later moves of either are not followed.
    /// </summary>
    public static Tween LookAtTween(this SceneNode node, Vector3 worldPoint, float duration)
    {
        var state = Begin(node, TweenKind.LookAt, duration);
        state.From = new Vector4(node.Position, 0f);
        state.To = new Vector4(worldPoint, 0f);
        state.FromRotation = node.Rotation;
        state.ToRotation = state.LookRotationFrom(node.Position, worldPoint);
        return new Tween(state);
    }

    /// <summary>
    /// Kicks the local scale by <paramref name="punch"/> and lets it swing back: <paramref name="vibrato"/> half swings
    /// over the duration, the ones back past the start scaled by <paramref name="elasticity"/> (0..1), dying away to end
    /// exactly on the start scale.
    /// </summary>
    public static Tween PunchScale(this SceneNode node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, TweenKind.PunchScale, node.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Kicks the local position by <paramref name="punch"/>; see <see cref="PunchScale"/>.</summary>
    public static Tween PunchPosition(this SceneNode node, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(node, TweenKind.PunchPosition, node.LocalPosition, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Shakes the local position around where it is now: <paramref name="vibrato"/> stops at up to
    /// <paramref name="strength"/> away, each heading back across the start within <paramref name="randomness"/>
    /// degrees of straight back (0 rattles on one line, 180 goes anywhere); with <paramref name="fadeOut"/> the stops
    /// shrink towards the end. The shake ends exactly where it began.
    /// </summary>
    public static Tween ShakePosition(this SceneNode node, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true)
    {
        var state = Begin(node, TweenKind.ShakePosition, duration);
        state.From = new Vector4(node.LocalPosition, 0f);
        state.Snapping = snapping;
        state.BuildShake(state.System.ShakeRandom, vibrato, strength, randomness, fadeOut);
        return new Tween(state);
    }

    /// <summary>
    /// Jumps to a world position: the node travels there along the line while rising and falling
    /// <paramref name="jumps"/> times, each jump peaking <paramref name="power"/> above the line; it lands on the
    /// target at the end.
    /// </summary>
    public static Tween JumpTo(this SceneNode node, Vector3 worldPosition, float power, int jumps, float duration, bool snapping = false)
    {
        var state = Begin(node, TweenKind.Jump, duration);
        state.From = new Vector4(node.Position, 0f);
        state.To = new Vector4(worldPosition, 0f);
        state.Power = power;
        state.Jumps = Math.Max(1, jumps);
        state.Snapping = snapping;
        return new Tween(state);
    }

    private static Tween MoveAxis(SceneNode node, int axis, float value, float duration)
    {
        var state = Begin(node, TweenKind.PositionAxis, duration);
        state.Axis = axis;
        state.From = new Vector4(node.Position[axis], 0f, 0f, 0f);
        state.To = new Vector4(value, 0f, 0f, 0f);
        return new Tween(state);
    }

    private static Tween Vectors(SceneNode node, TweenKind kind, Vector3 from, Vector3 to, float duration)
    {
        var state = Begin(node, kind, duration);
        state.From = new Vector4(from, 0f);
        state.To = new Vector4(to, 0f);
        return new Tween(state);
    }

    private static Tween Turn(SceneNode node, TweenKind kind, Quaternion from, Vector3 eulerDegrees, float duration)
    {
        var state = Begin(node, kind, duration);
        state.To = new Vector4(eulerDegrees, 0f);
        state.FromRotation = from;
        state.ToRotation = Euler.ToQuaternion(eulerDegrees);
        return new Tween(state);
    }

    private static Tween Punch(SceneNode node, TweenKind kind, Vector3 from, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var state = Begin(node, kind, duration);
        state.From = new Vector4(from, 0f);
        state.To = new Vector4(punch, 0f);
        state.Vibrato = Math.Max(1, vibrato);
        state.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return new Tween(state);
    }

    private static TweenState Begin(SceneNode node, TweenKind kind, float duration)
    {
        var scene = node.Object.Scene
                    ?? throw new InvalidOperationException($"'{node.Object.Path}' is in no scene, so it cannot be tweened");
        return scene.GetSystem<TweenSystem>().Start(kind, node, node.Object, duration);
    }
}
