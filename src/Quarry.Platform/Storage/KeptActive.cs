using Quarry.Platform.Scene;

namespace Quarry.Platform.Storage;

/// <summary>
/// Keeps whether its object is switched on in the saved game, which an object does not keep by itself: put it on
/// what play shows or hides for good (a bought part, a spent button) and list it in the object's <see cref="SaveMarker"/>.
/// </summary>
public sealed class KeptActive : Component
{
    // Transient: content sets the flag through "active", and copies carry it with the object.
    [Kept, Transient]
    public bool Active
    {
        get => Object.ActiveSelf;
        set => Object.SetActive(value);
    }
}
