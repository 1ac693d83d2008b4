using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>Removes its object <see cref="seconds"/> after it starts: an effect that has played out.</summary>
public sealed class RemoveAfter : Component
{
    public float seconds;

    protected override void Start() => Destroy(Object, seconds);
}
