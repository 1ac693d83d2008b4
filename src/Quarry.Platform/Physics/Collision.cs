using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>
/// What a component hears when a solid contact begins: the other side of the pair and where they touch. The world
/// tells every collision through the same two objects, so one is valid during its callback only: keep what you need
/// of it, or a copy made with the constructor, not the object itself.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _points = new(4);

    public Collision(Collider collider, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        Body = collider.AttachedRigidBody;
        _points.AddRange(contacts);
    }

    internal Collision() => Collider = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The body the other collider is part of; null when it is static.</summary>
    public RigidBody? Body { get; private set; }

    public SceneObject Object => Collider.Object;
    public SceneNode Node => Collider.Node;
    public IReadOnlyList<ContactPoint> Contacts => _points;

    /// <summary>Fills the object the world reuses: the other collider as it is now, and its points from the step's list.</summary>
    internal Collision Of(Collider collider, List<ContactPoint> points, int first, int count, bool flipped)
    {
        Collider = collider;
        Body = collider.AttachedRigidBody;
        _points.Clear();
        for (int i = first; i < first + count; i++)
            _points.Add(flipped ? points[i] with { Normal = -points[i].Normal } : points[i]);
        return this;
    }
}
