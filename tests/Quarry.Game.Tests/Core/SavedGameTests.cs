/*
 * Checks what survives travel between levels and what survives quitting and starting again from
 * the same data folder. The tests play through a GameHost, read the state back from the managers
 * and the HUD, and treat save.json as the link between two runs. Two tests begin from files copied
 * in by RestoreEarlierSave, which has to run before the game is started. Damaged saves are written
 * by hand to show that the game starts from its defaults and keeps the bad text.
 */
using System.Text.Json.Nodes;
using Quarry.Game.Core;
using Quarry.Game.Tests.UI;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Graphics;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Core;

/// <summary>The economy, the cargo and the place on the map across travel, and across quitting and starting again.</summary>
public sealed class SavedGameTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string SaveFile => Path.Combine(_world.DataFolder, "save.json");

    private static void Buy(GameHost host, string button)
    {
        // The press is followed by a tenth of a second of play, so the purchase has frames to take
        // effect before the next button or check.
        host.Press(button);
        host.RunSeconds(0.1f);
    }

    /// <summary>
    /// Stars of tiers 1 to 3 are pooled, so this counts star images and not tiers: with currentStar
    /// at 2 the resumed HUD is expected to show 3.
    /// </summary>
    private static int WhiteHudStars => Enumerable.Range(1, 3).SelectMany(UIManager.Instance!.TierStars).Count(s => s.Color == Color.White);

    [Fact]
    public void A_truck_that_held_four_stones_shows_four_slots_and_a_gauge_at_four_after_travel()
    {
        var host = _world.Load();
        // The cargo is set directly on the manager, so a frame has to run before the gauge shows
        // it.
        Manager.totalStoneSize = 4;
        host.RunFrame();
        Assert.Equal(4, UIManager.Instance!.depoSlider!.Value);

        host.TravelToSecondLevel();

        // The truck is looked up after travel, so the checks look at the one standing in the
        // second level.
        var truck = host.Truck();
        Assert.True(truck.ShowsFirst(4));
        Assert.Equal(4, truck.stackIndex);
        Assert.Equal(4, Manager.totalStoneSize);
        Assert.Equal(4, UIManager.Instance!.depoSlider!.Value);
        host.RunFrame();
        Assert.Equal("4 / 10", UIManager.Instance.depoText!.Text);
        Assert.Empty(_world.Warnings);
    }

    [Fact]
    public void Quitting_and_starting_again_resumes_the_coins_upgrades_cargo_level_and_stars()
    {
        var host = _world.OpenShop(5_000);
        Buy(host, "buyButton1");
        Buy(host, "buyButton5");
        host.Press("upgradeTabTruck");
        Buy(host, "buyButtonT2");
        host.Press("upgradeExit");
        host.TravelToSecondLevel();
        Manager.totalStoneSize = 3;
        // A second of play lets the cargo, set by hand, settle before stars are earned and the
        // state is recorded.
        host.RunSeconds(1f);
        var hud = UIManager.Instance!;
        // StarCheck is called until the level has two stars. The cap of 1000 ends the loop if
        // stars never come, and the check of before.stars below then fails instead of the test
        // hanging.
        for (int rock = 0; rock < 1000 && Manager.ls!.currentStar < 2; rock++) hud.StarCheck();
        // The values are copied into a tuple while the first run is alive, because the managers
        // are read again after the restart.
        var before = (Manager.totalCoin, Shop.upgrade1BladesIndex, Shop.upgrade5Index, Shop.upgrade2TruckIndex,
            Manager.truckStackLimit, Manager.craneDamage, Manager.stars);
        // Proves that the purchases and stars really changed something. Without it, the comparison
        // after the restart could pass on untouched defaults.
        Assert.Equal((1, 1, 1, 2), (before.upgrade1BladesIndex, before.upgrade5Index, before.upgrade2TruckIndex, before.stars));

        _world.Quit(host);
        // The second host starts over the same world, so it finds the data folder the first one
        // left.
        host = _world.Start();

        Assert.Equal(before, (Manager.totalCoin, Shop.upgrade1BladesIndex, Shop.upgrade5Index, Shop.upgrade2TruckIndex,
            Manager.truckStackLimit, Manager.craneDamage, Manager.stars));
        Assert.Equal(before.totalCoin.ToString(), Coins);
        Assert.Equal(2, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal("Granite Ridge", host.PlacedLevel());
        Assert.Equal(2, Manager.ls!.currentStar);
        Assert.Equal(3, WhiteHudStars);
        Assert.True(host.Truck().ShowsFirst(3));
        Assert.Equal(3, UIManager.Instance!.depoSlider!.Value);
        Assert.True(Manager.ls.map!.isHere);
        Assert.Empty(_world.Warnings);
    }

    /// <summary>
    /// The three texts fail at different depths: one does not parse, one parses but has version 7,
    /// and one has version 1 and a known record whose totalCoin is a word instead of a number.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("""{"version": 7, "scenes": {}}""")]
    [InlineData("""{"version": 1, "scenes": {"Game": [{"object": "game", "component": "GameManager", "fields": {"totalCoin": "lots"}}]}}""")]
    public void A_corrupt_save_is_set_aside_with_one_warning_and_the_game_starts_fresh(string text)
    {
        Directory.CreateDirectory(_world.DataFolder);
        // The file has to be in place before Start, since the save is read while the game comes
        // up.
        File.WriteAllText(SaveFile, text);

        _world.Start();

        Assert.Equal(0, Manager.totalCoin);
        Assert.Equal("0", Coins);
        Assert.Equal(10, Manager.truckStackLimit);
        Assert.Equal(0, Shop.upgrade1BladesIndex);
        var warning = Assert.Single(_world.Warnings);
        Assert.Contains("save.json", warning);
        var aside = Assert.Single(Directory.GetFiles(_world.DataFolder, "save.json.corrupt-*"));
        // The text set aside equals the bad save character for character, so a player's data can
        // still be examined.
        Assert.Equal(text, File.ReadAllText(aside));
    }
    /// <summary>A save and settings written by ten minutes of autoplay on level 3, with upgrades bought and two levels
    /// at three stars, before the game scene and the crane were split into templates.</summary>
    private void RestoreEarlierSave()
    {
        // File.Copy without an overwrite flag throws if the target exists, so this has to run on a
        // data folder that holds neither file yet.
        Directory.CreateDirectory(_world.DataFolder);
        foreach (var file in new[] { "save.json", "settings.json" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Core", "EarlierSave", file), Path.Combine(_world.DataFolder, file));
    }

    [Fact]
    public void A_save_written_before_the_content_was_split_into_templates_comes_back_record_for_record()
    {
        RestoreEarlierSave();
        // Read before the game loads, because SaveNow writes to this same path and the earlier
        // text would be gone.
        var earlier = Records();
        var host = _world.Load();

        // The result is asserted because a save that was not written would leave the old file, and
        // the comparison below would match it with itself.
        Assert.True(host.Service<SaveGame>().SaveNow());

        // Every record comes back as it was; the levels added since bring records of their own.
        var now = Records().ToDictionary(r => (r["object"]!.GetValue<string>(), r["component"]!.GetValue<string>()), r => r.ToJsonString());
        // Records are matched by object and component, so their order in the file may change.
        // ToDictionary throws if a pair occurs twice, and a lost record fails on the lookup.
        // Values are compared as JSON text, so a changed field order also fails.
        Assert.All(earlier, r => Assert.Equal(r.ToJsonString(), now[(r["object"]!.GetValue<string>(), r["component"]!.GetValue<string>())]));
        Assert.Empty(_world.Warnings);
    }

    /// <summary>
    /// Parses the file anew at each call, so the result shows the save as it is on disk at that
    /// moment.
    /// </summary>
    private List<JsonNode> Records() => JsonNode.Parse(File.ReadAllText(SaveFile))!["scenes"]!["Game"]!.AsArray().Select(r => r!).ToList();

    [Fact]
    public void A_save_written_before_the_content_was_split_into_templates_resumes_coins_upgrades_and_map()
    {
        RestoreEarlierSave();
        var host = _world.Start();
        host.RunSeconds(0.5f);

        // Level 3 has since become the first boss level.
        Assert.Equal((3, "Boss Quarry"), (LevelManager.Instance!.currentLevelNumber, host.PlacedLevel()));
        Assert.Equal((5, "5"), (Manager.totalCoin, Coins));
        Assert.Equal((2, 2, 4, 6, 1, 1), (Shop.upgrade1BladesIndex, Shop.upgrade1CostIndex, Shop.upgrade2CostIndex,
            Shop.upgrade3CostIndex, Shop.upgrade4CostIndex, Shop.upgrade1TruckIndex));
        // The restored blade index of 2 must also reach the scene: the crane refers to the node of
        // craneBlades2, that object is on and craneBlades0 is off.
        Assert.Same(host.Object("craneBlades2").Node, host.Get<CraneSpecial>("crane").blades);
        Assert.True(host.Object("craneBlades2").ActiveSelf);
        Assert.False(host.Object("craneBlades0").ActiveSelf);
        var map = host.Get<MapScreen>("map");
        // Level 3 is the third map entry, counted from zero as index 2, and the entries after it
        // must not claim the place either.
        Assert.Equal([false, false, true], map.maps.Take(3).Select(e => e.GetComponent<MapSpecial>()!.isHere));
        Assert.DoesNotContain(map.maps.Skip(3), e => e.GetComponent<MapSpecial>()!.isHere);
        Assert.Equal([Color.White, Color.White, Color.White], host.Get<MapSpecial>("entry1").stars.Select(s => s.Color));
        Assert.Empty(_world.Warnings);
    }
}
