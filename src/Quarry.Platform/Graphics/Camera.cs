using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// A perspective view from its node, looking along the node's forward (+Z) with its up (+Y). The main camera is the
/// first enabled one tagged "MainCamera" (see <see cref="RenderWorld.MainCamera"/>). Screen points are pixels with the
/// origin at the bottom-left, y up, as the input state gives them.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public static Camera? Main(Quarry.Platform.Scene.Scene scene) => scene.GetSystem<RenderWorld>().MainCamera;

    /// <summary>World to camera space: x right, y up, z forward. Scale on the node is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Where the camera is drawn from this frame: a rig that follows in physics steps is drawn between its last two
    /// steps, as everything else that moves in them is.
    /// </summary>
    public Vector3 DrawnPosition => Node.Position + (Scene.FindSystem<StepInterpolation>()?.DrawOffset(Node) ?? Vector3.Zero);

    /// <summary>The view from <see cref="DrawnPosition"/>: what the picture, its particles and its labels share.</summary>
    public Matrix4x4 DrawnViewMatrix => Matrix4x4.CreateTranslation(Node.Position - DrawnPosition) * ViewMatrix;

    /// <summary>
    /// Camera space to clip space with depth from −1 at the near plane to 1 at the far plane, for row vectors
    /// (point × matrix), as System.Numerics composes.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float near = NearClipPlane, far = FarClipPlane;
        float focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            focal / aspect, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>A world point in screen pixels (bottom-left origin); z is its depth in front of the camera in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Input.ScreenSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize) =>
        ToScreen(world, ViewProjection(screenSize.X / screenSize.Y), screenSize);

    /// <summary>A world point in screen pixels through a view and projection made once for many points.</summary>
    public static Vector3 ToScreen(Vector3 world, Matrix4x4 viewProjection, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * screenSize.X, (clip.Y / w + 1f) * 0.5f * screenSize.Y, clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin), starting on the near plane.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixels) => ScreenPointToRay(pixels, Input.ScreenSize);

    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixels, Vector2 screenSize)
    {
        float focal = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screenSize.X / screenSize.Y;
        float x = (pixels.X / screenSize.X * 2f - 1f) * aspect / focal;
        float y = (pixels.Y / screenSize.Y * 2f - 1f) / focal;
        var direction = Vector3.Normalize(Node.TransformDirection(new Vector3(x, y, 1f)));
        var origin = Node.Position + direction * (NearClipPlane / Vector3.Dot(direction, Node.Forward));
        return (origin, direction);
    }

    protected internal override void OnEnable() => Scene.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>().Remove(this);
}
