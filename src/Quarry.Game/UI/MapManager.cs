using Quarry.Platform.Scene;

namespace Quarry.Game.UI;

/// <summary>A hook on the map for refreshing it from outside; the map screen and its entries keep themselves up to date,
/// so there is nothing to refresh.</summary>
public sealed class MapManager : Component
{
    public void RefreshMap() { }
}
