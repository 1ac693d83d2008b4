using Quarry.Game.UI;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.UI;

/// <summary>A player going through the world map to another level.</summary>
public static class Travelling
{
    /// <summary>Opens the map, picks the second entry and travels there: the scene reloads on Granite Ridge.</summary>
    public static void TravelToSecondLevel(this GameHost host)
    {
        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(30);
        var map = UIManager.Instance.mapObj!.GetComponent<MapScreen>()!;
        map.SelectMap(1);
        host.RunFrames(30);
        map.maps[1].GetComponent<MapSpecial>()!.TravelLevel(2);
        host.RunFrames(2);
        Assert.Equal("Granite Ridge", host.PlacedLevel());
    }
}
