using System.Numerics;

namespace Quarry.Platform.Scene;

public sealed partial class Scene
{
    /// <summary>A copy of the template at the template's own placement, woken at once.</summary>
    public SceneObject Instantiate(Template template) => Place(ObjectCloner.Clone(template.Prototype), null);

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(Template template, SceneNode parent)
    {
        var copy = ObjectCloner.Clone(template.Prototype);
        copy.Node.SetParent(parent, keepWorld: false);
        return Place(copy, null);
    }

    /// <summary>A copy placed at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        InstantiateAt(template.Prototype, position, rotation, parent);

    /// <summary>A copy of a live object, its references inside the copied tree remapped.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        InstantiateAt(original, position, rotation, parent);

    private SceneObject InstantiateAt(SceneObject source, Vector3 position, Quaternion rotation, SceneNode? parent)
    {
        var copy = ObjectCloner.Clone(source);
        if (parent is not null) copy.Node.SetParent(parent, keepWorld: false);
        return Place(copy, (position, rotation));
    }

    private SceneObject Place(SceneObject copy, (Vector3 Position, Quaternion Rotation)? pose)
    {
        if (pose is { } p) copy.Node.SetPositionAndRotation(p.Position, p.Rotation);
        Attach(copy);
        return copy;
    }
}
