/*
 * Damages stored files or content on disk and checks how the game copes when it next loads them. A
 * bad save is set aside and the backup takes over, bad settings fall back to the first level, and
 * bad content stops the load with a ContentException of one line. Every test works in its own
 * GameWorld, whose data and content folders it may edit freely, and the edit has to come before
 * the load that should meet it. The coin test is the exception: it damages nothing and checks the
 * counter's upper limit.
 */
using System.Text.Json.Nodes;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Core;

/// <summary>Values in the stored files that the game cannot use, and content that leaves out what it relies on.</summary>
public sealed class BadStoredValuesTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string SavePath => Path.Combine(_world.DataFolder, "save.json");

    /// <summary>Two saves on disk: the one before (coins 40, now the backup) and the last one (coins 90).</summary>
    private void SaveTwice()
    {
        // The quit at the end of each round writes the save, so the second round pushes the 40
        // coins into the backup. The two amounts differ so that a test can tell which file was
        // loaded.
        foreach (var coins in new[] { 40, 90 })
        {
            var host = _world.Start();
            Manager.totalCoin = coins;
            _world.Quit(host);
        }
    }

    /// <summary>
    /// Overwrites one field of one component's record in save.json and leaves the rest valid. The
    /// value is JSON text, so a string needs its own quotes and "null" stores a JSON null.
    /// </summary>
    private void Damage(string objectId, string component, string field, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(SavePath))!;
        // Single throws if the record is missing or there twice, so a renamed object fails here
        // and not as a puzzling assertion later.
        var record = root["scenes"]!["Game"]!.AsArray()
            .Single(r => (string?)r!["object"] == objectId && (string?)r["component"] == component)!;
        record["fields"]![field] = JsonNode.Parse(value);
        File.WriteAllText(SavePath, root.ToJsonString());
    }

    /// <summary>
    /// Collects only what is logged after this call, so call it before loading the scene. The
    /// returned list keeps filling as the host runs.
    /// </summary>
    private List<string> Errors(GameHost host)
    {
        var errors = new List<string>();
        host.Log.Written += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        return errors;
    }

    /// <summary>
    /// Some rows break a plain range or number rule, others pass it and fail a check against other
    /// data: a totalStoneSize of 1000 is a valid number but exceeds the truck's 30 stack slots.
    /// </summary>
    [Theory]
    [InlineData("craneSawVolume", "KeptScale", "LocalScale", """["NaN", 1.5, 1.5]""", "expected a finite number, got NaN")]
    [InlineData("craneSawVolume", "KeptScale", "LocalScale", "[1e30, 1.5, 1.5]", "expected a number from -1000000 to 1000000")]
    [InlineData("game", "GameManager", "craneMoveSpeed", "1e30", "expected a number from 0 to 1000")]
    [InlineData("game", "GameManager", "truckMoveSpeed", "\"Infinity\"", "expected a finite number, got Infinity")]
    [InlineData("game", "GameManager", "totalStoneSize", "1000", "GameManager: the truck has 30 stack slots, fewer than 1000")]
    [InlineData("game", "GameManager", "totalCoin", "-5", "expected a number from 0 to 2147483647, got -5")]
    [InlineData("upgradeShop", "UpgradeManager", "upgrade2TruckIndex", "-7", "expected a number from 0 to 7, got -7")]
    [InlineData("upgradeShop", "UpgradeManager", "upgrade1CostIndex", "1000", "expected a number from 0 to 6, got 1000")]
    [InlineData("upgradeShop", "UpgradeManager", "upgrade1Costs", "[]", "UpgradeManager: needs 7 entries, has 0")]
    [InlineData("map", "MapScreen", "currentMap", "99", "MapScreen: expected an entry of the 17 in maps, got 99")]
    [InlineData("map", "MapScreen", "currentMap", "-1", "MapScreen: expected an entry of the 17 in maps, got -1")]
    [InlineData("crane", "CraneSpecial", "blades", "null", "CraneSpecial: the crane needs the blade set that spins")]
    [InlineData("player", "PlayerSpecial", "vehicle", "7", "expected one of OnFoot, Crane, Truck, got 7")]
    public void A_saved_value_the_game_cannot_use_sets_the_save_aside_and_the_game_goes_on_from_the_backup(
        string objectId, string component, string field, string value, string problem)
    {
        SaveTwice();
        Damage(objectId, component, field, value);

        // The host is created without loading the scene, so the error listener is in place before
        // the save is read.
        var host = _world.Host();
        var errors = Errors(host);
        host.LoadScene("Game");
        // A long run gives a bad value that slipped through the time to show up as a logged error.
        host.RunFrames(600);

        // 40 is the backup's amount; 90 would mean the damaged save had been used.
        Assert.Equal(40, Manager.totalCoin);
        var warning = Assert.Single(_world.Warnings);
        Assert.StartsWith($"save.json: object '{objectId}': field 'scenes.Game[", warning, StringComparison.Ordinal);
        Assert.Contains($"].fields.{field}': {problem}", warning, StringComparison.Ordinal);
        Assert.EndsWith("going on from save.json.bak", warning, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_world.DataFolder, "save.json.corrupt-*"));
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void A_stored_level_below_one_sets_the_settings_aside_and_the_first_level_plays(int level)
    {
        // Level 2 is stored first so that going on from an older copy would show up as level 2
        // instead of 1.
        _world.Store(settings => settings.SetInt("level", 2));
        File.WriteAllText(Path.Combine(_world.DataFolder, "settings.json"), "{\"version\": 1, \"ints\": {\"level\": " + level + "}}");
        // With the backup gone nothing is left to go on from, and the game has to start as on a
        // first run.
        File.Delete(Path.Combine(_world.DataFolder, "settings.json.bak"));

        _world.Start();

        Assert.Equal(1, Quarry.Game.Core.LevelManager.Instance!.currentLevelNumber);
        Assert.Equal("Level 1", UIManager.Instance!.levelIndex!.Text);
        var warning = Assert.Single(_world.Warnings);
        Assert.StartsWith($"settings.json: field 'ints.level': expected a number from 0 to 1000000, got {level}", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_sale_at_the_top_of_the_coin_counter_leaves_the_coins_there()
    {
        var host = _world.Start();
        // This leaves room for just 2 more coins; a larger sale added without a limit would wrap
        // round to a negative number.
        Manager.totalCoin = int.MaxValue - 2;

        Quarry.Game.Tests.Vehicles.TruckPlay.Truck(host).GainCoin();

        Assert.Equal(int.MaxValue, Manager.totalCoin);
        Assert.Equal("2147483647", Coins);
    }

    /// <summary>
    /// Each row names a content file, the text to find, its replacement and the expected message.
    /// 1e39 is valid JSON but above the largest float, about 3.4e38, so it reads as Infinity. Level
    /// 17 is one too far, as the map's 17 entries are numbered 0 to 16.
    /// </summary>
    [Theory]
    [InlineData("templates/ui/hud.json", "\"depoText\": {\"ref\": \"depoText\"},", "",
        "field 'UIManager.depoText': the game needs this reference; set it (in the copy of templates/ui/hud.json)")]
    [InlineData("templates/walls/gold-wall-pieces.json", "\"rotation\": [0, -4.4, 0]", "\"rotation\": [0, 1e39, 0]",
        "templates/walls/gold-wall-pieces.json: object 'Gold Wall Pieces/Rock 1': field 'rotation': expected a finite number, got Infinity")]
    [InlineData("templates/walls/gold-wall-pieces.json", "\"rotation\": [0, -4.4, 0]", "\"rotation\": [0, -1e39, 0]",
        "field 'rotation': expected a finite number, got -Infinity")]
    [InlineData("templates/vehicles/camera-rig.json", "\"tag\": \"MainCamera\"", "\"tag\": \"Untagged\"",
        "scenes/Game.json: object 'Player': field 'PlayerSpecial.camera rig': no camera rig: the camera tagged \"MainCamera\" needs a parent with a CameraFollow")]
    [InlineData("templates/levels/level1.json", "\"type\": \"LevelSpecial\", \"level\": 0", "\"type\": \"LevelSpecial\", \"level\": 17",
        "scenes/Game.json: object 'Levels': field 'LevelManager.levels[0]': the level's progress record picks map entry 17, and the map has 17")]
    [InlineData("materials/OutlineFill.json", "\"_OutlineWidth\": 2", "\"_OutlineWidth\": 1e39",
        "field 'OutlineQ': the resource 'Materials/OutlineFill' it loads: materials/OutlineFill.json: field 'floats._OutlineWidth': expected a finite number, got Infinity")]
    public void Content_that_leaves_out_what_the_game_needs_or_holds_a_number_no_float_can_stops_the_load_with_one_line(
        string file, string find, string replace, string problem)
    {
        var path = Path.Combine(_world.ContentRoot, file);
        var text = File.ReadAllText(path);
        // Without this check a reworded content file would make the replacement do nothing, and
        // the test would fail for the wrong reason.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var error = Assert.Throws<ContentException>(() => _world.Load());

        Assert.Contains(problem, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
