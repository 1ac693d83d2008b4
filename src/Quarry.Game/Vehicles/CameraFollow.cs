using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Vehicles;

/// <summary>
/// The camera rig: the main camera's parent. The rig glides after its target (the character, the crane's follow
/// point or the truck), and the camera, its first child, eases its height and distance toward the offset of what is
/// driven. The character and the vehicles reach it through <see cref="Of"/>.
/// </summary>
[ReadsData(typeof(CameraTuning))]
public sealed class CameraFollow : Component, IContentChecked
{
    [Kept] public SceneNode? target;
    public bool animationMode;
    public float smoothedSpeed = 0.125f;
    public bool isZoomed;
    [Kept] public float camZ;
    [Kept] public float camY;
    private float _easing;

    /// <summary>The rig of the scene: the one on the parent of the object tagged "MainCamera". Found by tag, so it
    /// answers while the scene is still waking, before the camera itself has.</summary>
    public static CameraFollow Of(Scene scene) =>
        Find(scene.FindWithTag) ?? throw new InvalidOperationException(Missing);

    /// <summary>Why a scene read from content could not give its rig; null when it can.</summary>
    public static string? MissingIn(SceneContent scene) => Find(scene.FindWithTag) is null ? Missing : null;

    private const string Missing = "no camera rig: the camera tagged \"MainCamera\" needs a parent with a CameraFollow";

    private static CameraFollow? Find(Func<string, SceneObject?> findWithTag) =>
        findWithTag(Camera.MainCameraTag)?.Node.Parent?.Object.GetComponent<CameraFollow>();

    protected override void Awake() => _easing = Host.Content.Data<CameraTuning>().OffsetEasing;

    /// <summary>Sets the height and distance the camera eases to, one of camera.json's offsets.</summary>
    public void Offset(CameraOffset offset)
    {
        camZ = offset.Z;
        camY = offset.Y;
    }

    protected override void FixedUpdate()
    {
        if (!animationMode) Follow();
    }

    protected override void LateUpdate()
    {
        if (animationMode) Follow();
    }

    protected override void Update()
    {
        if (Host.DevMode)
        {
            if (Input.GetKeyDown(Key.C)) isZoomed = true;
            if (Input.GetKeyDown(Key.V)) isZoomed = false;
        }
        var camera = Node.GetChild(0);
        var local = camera.LocalPosition;
        local.Y = float.Lerp(local.Y, camY, _easing);
        local.Z = float.Lerp(local.Z, camZ, _easing);
        camera.LocalPosition = local;
    }

    private void Follow()
    {
        if (target.Exists()) Node.Position = SlerpPositions(Node.Position, target!.Position, smoothedSpeed);
    }

    /// <summary>
    /// Spherical interpolation of two points taken as vectors from the world origin: the direction turns from
    /// <paramref name="from"/> toward <paramref name="to"/> by the share <paramref name="t"/> (clamped to 0..1) of the
    /// angle between them while the length moves linearly. Where a direction is undefined (a point at the origin) it
    /// falls back to a straight line; opposite points turn about an axis at right angles to them.
    /// </summary>
    public static Vector3 SlerpPositions(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fromLength = from.Length(), toLength = to.Length();
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);

        var a = from / fromLength;
        var b = to / toLength;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        float length = float.Lerp(fromLength, toLength, t);
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;

        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, turn) * length;
    }

    public (string Field, string Problem)? CheckContent() =>
        Node.ChildCount == 0 ? ("children", "the camera rig needs its camera as its first child") : null;
}
