using Quarry.Platform.Scene;

namespace Quarry.Platform.Physics;

/// <summary>Base of every collider shape. A trigger overlaps without a solid response and raises enter and exit.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
