/*
 * Covers the world map from opening to arrival: which buttons and colours the entries show, how
 * selecting one closes the others, and how travelling saves, reloads the scene and moves the
 * player's marker. Most tests open the map on a fresh game, where the player is at entry 0, and
 * run 30 frames so that the animations end before anything is checked. Map and Entry look the
 * screen up through UIManager on each use, so the same expressions reach the new objects after a
 * reload. The last test opens the map by physics instead, through its trigger zone.
 */
using Quarry.Game.Core;
using System.Numerics;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Input;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.UI;
using Quarry.Game.Tests.Upgrades;

namespace Quarry.Game.Tests.UI;

public sealed class WorldMapTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static MapScreen Map => UIManager.Instance!.mapObj!.GetComponent<MapScreen>()!;
    private static MapSpecial Entry(int i) => Map.maps[i].GetComponent<MapSpecial>()!;
    private static Color Colour(int i) => Map.maps[i].GetComponent<Image>()!.Color;

    private GameHost OpenMap()
    {
        var host = _world.Start();
        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(30);
        return host;
    }

    [Fact]
    public void A_finger_put_down_while_the_map_shrinks_away_steers_the_character()
    {
        var host = OpenMap();
        var player = GameManager.Instance!.ps!;
        var start = player.Node.Position;

        UIManager.Instance!.CloseMapScreen();
        // One frame starts the shrinking without ending it; the press below must land while the
        // map object is still active for the test to mean anything.
        host.RunFrame();
        Assert.True(UIManager.Instance.mapObj!.ActiveSelf, "the map is still shrinking");
        host.PressAndDrag(new Vector2(1, 0));
        host.RunFrames(30);

        // A captured pointer would belong to the interface, and the drag would then not reach the
        // character.
        Assert.False(host.Input.IsPointerCaptured(InputState.PrimaryButton), "the press belongs to the world");
        Assert.True(player.Node.Position.X > start.X + 1f, $"the character walked right: {start} to {player.Node.Position}");
        host.Release();
    }

    [Fact]
    public void The_map_hides_the_buttons_of_the_current_entry_when_it_first_opens()
    {
        OpenMap();

        // The player stands at entry 0 in a new game, so there is nothing to select or travel to
        // there, while entry 1 offers its selection button.
        Assert.False(Entry(0).selectionButton!.ActiveSelf);
        Assert.False(Entry(0).travelButton!.ActiveSelf);
        Assert.True(Entry(1).selectionButton!.ActiveSelf);
    }

    [Fact]
    public void Selecting_an_entry_lights_it_and_shows_its_travel_button_while_the_others_close()
    {
        var host = OpenMap();

        Map.SelectMap(2);
        host.RunFrames(30);

        Assert.Equal(Color.White, Colour(2));
        Assert.True(Entry(2).travelButton!.ActiveSelf);
        Assert.False(Entry(2).selectionButton!.ActiveSelf);
        Assert.Equal(Map.closedColor, Colour(1));
        Assert.True(Entry(1).selectionButton!.ActiveSelf);
        // Entry 0 is closed too, yet stays white because the player is there; entry 1, closed and
        // not occupied, takes closedColor.
        Assert.Equal(Color.White, Colour(0));
        Assert.False(Entry(0).travelButton!.ActiveSelf);
        Assert.True(Entry(0).selectionButton!.ActiveSelf);
        Assert.Equal(2, Map.currentMap);
        Assert.Equal(1f, Map.maps[2].Node.LocalScale.X, 4);

        // Entry 2 was lit merely by being selected, so moving the selection on must dim it again
        // and take its travel button away.
        Map.SelectMap(1);
        host.RunFrames(30);
        Assert.False(Entry(2).travelButton!.ActiveSelf);
        Assert.Equal(Map.closedColor, Colour(2));
    }

    [Fact]
    public void Selecting_where_one_already_is_offers_no_travel()
    {
        var host = OpenMap();
        // Entry 0 is both selected and occupied, and being occupied wins: it becomes the current
        // map without a travel button.
        Map.SelectMap(0);
        host.RunFrames(30);

        Assert.False(Entry(0).travelButton!.ActiveSelf);
        Assert.Equal(0, Map.currentMap);
    }

    [Fact]
    public void Travelling_moves_the_marker_saves_first_and_loads_the_level()
    {
        var host = OpenMap();
        Map.SelectMap(2);
        host.RunFrames(30);
        var saveFile = Path.Combine(_world.DataFolder, "save.json");
        // The file must be absent here, or finding it after the call below would prove nothing.
        Assert.False(File.Exists(saveFile));

        // Entries count from 0 and levels from 1, so entry 2 travels to level 3. No frame runs
        // before the next checks, so the save and the marker change must happen within the call
        // itself.
        Entry(2).TravelLevel(3);

        Assert.True(File.Exists(saveFile), "the save happens before the level change");
        Assert.False(Entry(0).isHere);
        Assert.False(Entry(0).uRHereText!.ActiveSelf);
        Assert.Equal(Map.closedColor, Entry(0).map1Sprite!.Color);
        Assert.True(Entry(2).isHere);
        Assert.True(Entry(2).uRHereText!.ActiveSelf);
        Assert.Equal(Color.White, Entry(2).map1Sprite!.Color);

        // These frames carry out the reload; from here on the marker comes from what was saved,
        // not from the objects changed above.
        host.RunFrames(2);
        Assert.Equal(3, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal("Boss Quarry", host.PlacedLevel());
        Assert.True(Entry(2).isHere, "the saved game brings the location back after the reload");
        Assert.False(Entry(0).isHere);
        Assert.Equal(2, Map.currentMap);

        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(30);
        Assert.True(Entry(2).uRHereText!.ActiveSelf);
        Assert.False(Entry(0).uRHereText!.ActiveSelf);
        Assert.Equal(Color.White, Entry(2).map1Sprite!.Color);
        Assert.Equal(Map.closedColor, Entry(0).map1Sprite!.Color);
        Assert.False(Entry(2).travelButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Granite Ridge")]
    [InlineData(3, "Cube Quarry")]
    [InlineData(4, "Copper Gulch")]
    public void Each_entry_travels_by_its_button_to_its_level_whose_record_shows_on_that_entry(int entry, string level)
    {
        var host = OpenMap();
        Map.SelectMap(entry);
        host.RunFrames(30);

        // The button's name carries the entry index, so entry1Travel leads to level 2. Pressing it
        // tests the wired handler, which the direct TravelLevel call does not.
        host.Press($"entry{entry}Travel");
        host.RunFrames(2);

        Assert.Equal(level, host.PlacedLevel());
        Assert.Equal(entry + 1, LevelManager.Instance!.currentLevelNumber);
        Assert.Same(Entry(entry), GameManager.Instance!.ls!.map);
        Assert.True(Entry(entry).isHere);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Crane", true)]
    [InlineData("Truck", true)]
    [InlineData("FracturePiece", false)]
    public void Entering_a_map_zone_opens_the_map_for_the_actors_only(string tag, bool opens)
    {
        var host = _world.Start();
        var zone = host.Scene.FindAll<MapTrigger>().Single().Node.Position;
        var visitor = host.Scene.CreateObject("Visitor");
        visitor.Tag = tag;
        // The visitor starts four units above the zone and falls in under physics, so it needs the
        // body and collider added below and enough frames to arrive. Its tag is what varies
        // between the cases.
        visitor.Node.Position = zone + new System.Numerics.Vector3(0, 4, 0);
        visitor.AddComponent<RigidBody>();
        visitor.AddComponent<SphereCollider>();

        host.RunFrames(120);

        Assert.Equal(opens, UIManager.Instance!.mapObj!.ActiveSelf);
        // An open map must also stop the character, so canMove is the opposite of the map being
        // shown.
        Assert.Equal(!opens, GameManager.Instance!.canMove);
    }
}
