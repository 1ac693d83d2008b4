using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.UI;

/// <summary>The world map panel: its entries, which one is selected, and the colours and buttons that show it.</summary>
[ReadsData(typeof(InterfaceTuning))]
public sealed class MapScreen : Component, IContentChecked
{
    [Kept] public int currentMap;
    [Required] public List<SceneObject> maps = new();
    public Color closedColor;

    private MapSpecial Entry(int index) => maps[index].GetComponent<MapSpecial>()!;

    protected override void Start()
    {
        var current = Entry(currentMap);
        current.selectionButton!.SetActive(false);
        current.travelButton!.SetActive(false);
    }

    public void SelectMap(int map)
    {
        var pick = Host.Content.Data<InterfaceTuning>().MapEntry;
        var chosen = maps[map];
        var entry = Entry(map);
        if (!entry.isHere)
        {
            chosen.Node.PunchScale(pick.Punch, pick.PunchTime, pick.PunchVibrato, pick.PunchElasticity);
            chosen.GetComponent<Image>()!.ColorTo(Color.White, pick.ColorTime);
            entry.travelButton!.SetActive(true);
            entry.selectionButton!.SetActive(false);
        }
        currentMap = map;
        foreach (var other in maps)
        {
            if (ReferenceEquals(other, chosen)) continue;
            var otherEntry = other.GetComponent<MapSpecial>()!;
            if (!otherEntry.isHere) other.GetComponent<Image>()!.ColorTo(closedColor, pick.ColorTime);
            otherEntry.travelButton!.SetActive(false);
            otherEntry.selectionButton!.SetActive(true);
        }
    }

    public (string Field, string Problem)? CheckContent()
    {
        for (int i = 0; i < maps.Count; i++)
            if (maps[i].GetComponent<MapSpecial>() is null || maps[i].GetComponent<Image>() is null)
                return ($"{nameof(maps)}[{i}]", $"'{maps[i].Name}' needs a MapSpecial and an Image to be a map entry");
        return currentMap >= 0 && currentMap < maps.Count ? null
            : (nameof(currentMap), $"expected an entry of the {maps.Count} in maps, got {currentMap}");
    }

    /// <summary>
    /// Makes entry <paramref name="here"/> the location and the selection, as travelling there leaves the map after the
    /// reload: its marker shown, its own buttons hidden, every other entry closed and offered for travel. The level
    /// being played calls it at its start, so the map agrees with the stored level whatever a quit, a kill or a
    /// half-written save left in the saved game.
    /// </summary>
    public void ShowLocation(int here)
    {
        CloseOtherMaps();
        var entry = Entry(here);
        entry.map1Sprite!.Color = Color.White;
        entry.isHere = true;
        entry.uRHereText!.SetActive(true);
        currentMap = here;
        foreach (var map in maps)
        {
            map.GetComponent<Image>()!.Color = ReferenceEquals(map, maps[here]) ? Color.White : closedColor;
            map.GetComponent<MapSpecial>()!.travelButton!.SetActive(false);
        }
        entry.selectionButton!.SetActive(false);
    }

    public void CloseOtherMaps()
    {
        foreach (var map in maps)
        {
            var entry = map.GetComponent<MapSpecial>()!;
            entry.uRHereText!.SetActive(false);
            entry.selectionButton!.SetActive(true);
            entry.isHere = false;
            entry.map1Sprite!.Color = closedColor;
        }
    }
}
