using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>Makes scene objects of the built-in shapes at run time: a mesh filter, a renderer with the default material, and a matching collider.</summary>
public static partial class Primitive
{
    public static SceneObject Create(Scene.Scene scene, PrimitiveType type, SceneNode? parent = null)
    {
        var assets = scene.Host.Content.Assets;
        var obj = scene.CreateObject(type.ToString(), parent);
        obj.AddComponent<MeshFilter>().SharedMesh = assets.Get<Mesh>(MeshFile.PrimitivePath(type));
        obj.AddComponent<MeshRenderer>().SharedMaterial = assets.Get<Material>(MaterialFile.DefaultPath);
        AddCollider(obj, type);
        return obj;
    }

    public static SceneObject Create(Scene.Scene scene, PrimitiveType type, Vector3 position)
    {
        var obj = Create(scene, type);
        obj.Node.Position = position;
        return obj;
    }

    /// <summary>Physics gives each shape its collider here; without physics built in, primitives have none.</summary>
    static partial void AddCollider(SceneObject obj, PrimitiveType type);
}
