using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>What a component hears when a solid contact begins: the other side of the pair.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
}
