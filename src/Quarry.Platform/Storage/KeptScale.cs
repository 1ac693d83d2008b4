using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// Keeps its node's local scale in the saved game, where a plain node keeps nothing: put it on a part that upgrades
/// enlarge and list it in the object's <see cref="SaveMarker"/>.
/// </summary>
public sealed class KeptScale : Component
{
    // Transient: content sets the node's scale through "scale", and copies carry it with the node.
    [Kept, Transient]
    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }
}
