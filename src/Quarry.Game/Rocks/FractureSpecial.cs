using Quarry.Platform.Scene;

namespace Quarry.Game.Rocks;

/// <summary>A breakable rock the crane's blades grind.</summary>
public sealed class FractureSpecial : Component
{
    public float hp;

    public void TakeDamage(float amount) => hp -= amount;
}
