using System.Numerics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

// Each built-in shape gets the collider that matches its mesh. The flat ones get thin boxes behind their faces, so
// what lands on a plane stops at its surface.
public static partial class Primitive
{
    private const float Thickness = 0.1f;

    static partial void AddCollider(SceneObject obj, PrimitiveType type)
    {
        switch (type)
        {
            case PrimitiveType.Cube: obj.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: obj.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Capsule: obj.AddComponent<CapsuleCollider>(); break;
            case PrimitiveType.Cylinder: obj.AddComponent<CylinderCollider>(); break;
            case PrimitiveType.Plane: AddSlab(obj, new Vector3(10f, Thickness, 10f), new Vector3(0f, -Thickness / 2f, 0f)); break;
            case PrimitiveType.Quad: AddSlab(obj, new Vector3(1f, 1f, Thickness), new Vector3(0f, 0f, Thickness / 2f)); break;
        }
    }

    private static void AddSlab(SceneObject obj, Vector3 size, Vector3 center)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
    }
}
