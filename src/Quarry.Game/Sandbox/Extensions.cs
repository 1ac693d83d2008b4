using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// Small helpers on colours, vectors, meshes, boxes and scene objects for the sandbox tools and the fracture pieces.
/// The measuring ones hand over to the platform's <see cref="MeshMeasure"/>, so the game and the platform's fracture
/// code measure a piece the same way to the last bit.
/// </summary>
public static class Extensions
{
    public static Color SetAlpha(this Color color, float value) => new(color.R, color.G, color.B, value);

    public static Component GetOrAddComponent(this SceneObject obj, Type type) =>
        obj.GetComponent(type) ?? obj.AddComponent(type);

    public static T GetOrAddComponent<T>(this SceneObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.Object.GetOrAddComponent<T>();

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector3 Multiply(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public static Vector3 Abs(this Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static float SignedVolumeOfTriangle(Vector3 p1, Vector3 p2, Vector3 p3) =>
        MeshMeasure.SignedVolumeOfTriangle(p1, p2, p3);

    /// <summary>In mesh units: node scale is not applied.</summary>
    public static float Volume(this Mesh mesh) => MeshMeasure.Volume(mesh);

    /// <summary>The eight corners, x changing fastest, then z, then y.</summary>
    public static Vector3[] GetVertices(this Bounds box)
    {
        var corners = new Vector3[8];
        MeshMeasure.Corners(box, corners);
        return corners;
    }

    public static Vector3 Min(this Vector3 a, Vector3 b) => MeshMeasure.Min(a, b);
    public static Vector3 Max(this Vector3 a, Vector3 b) => MeshMeasure.Max(a, b);

    /// <summary>The smallest box around the points; no points give the zero box.</summary>
    public static Bounds ToBounds(this Vector3[] points) => MeshMeasure.BoundsOfPoints(points);

    public static Bounds ToBounds(this IEnumerable<Vector3> points) => MeshMeasure.BoundsOfPoints(points.ToArray());

    public static Vector3 TransformPoint(this SceneNode t, Vector3 point, SceneNode dest) =>
        MeshMeasure.TransformPoint(t, point, dest);

    public static Bounds TransformBounds(this SceneNode from, SceneNode to, Bounds box) =>
        MeshMeasure.TransformBounds(from, to, box);

    /// <summary>One box in the object's local space around every mesh on it and below it.</summary>
    public static Bounds GetCompositeMeshBounds(this SceneObject obj, bool includeInactive = false, bool isSharedMesh = false) =>
        MeshMeasure.CompositeBounds(obj, includeInactive, isSharedMesh);

    public static HashSet<T> ToSet<T>(this IEnumerable<T> items) => new(items);
}
