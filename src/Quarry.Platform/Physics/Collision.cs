using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>
/// What a component hears when a solid contact begins: the other side of the pair and where they touch. The contact
/// points are copied when the contact begins and stay as they were.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Body = collider.AttachedRigidBody;
        Contacts = contacts;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The body the other collider is part of; null when it is static.</summary>
    public RigidBody? Body { get; }

    public SceneObject Object => Collider.Object;
    public SceneNode Node => Collider.Node;
    public IReadOnlyList<ContactPoint> Contacts { get; }
}
