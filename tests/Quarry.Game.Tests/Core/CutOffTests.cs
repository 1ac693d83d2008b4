/*
 * Plays the game with AutoPlayer, or from prepared files, and compares what is stored on disk with
 * what the running game holds. Broken rocks, progress and stars must agree in settings.json at
 * each checked frame, while coins and upgrades may lag by one autosave interval. Kill imitates a
 * crash by putting back the files as they were before the host's own quit could save. The map
 * tests write a save that contradicts the stored level and expect the stored level to win.
 */
using System.Text.Json;
using Quarry.Game.Bot;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.Core;

/// <summary>
/// What a game cut off at any frame leaves in its data folder: the files as they stand at the end of that frame, with
/// no quit or teardown save after it, which is what a kill or a crash leaves. Each test copies them aside at the cut,
/// lets the first host go, and starts again from the copy.
/// </summary>
public sealed class CutOffTests : IDisposable
{
    private const int FramesPerSecond = 120;
    /// <summary>
    /// 30 seconds at 120 frames a second, 3,600 frames: the most that coins and upgrades may fall
    /// behind.
    /// </summary>
    private const int AutosaveFrames = 30 * FramesPerSecond;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Sums the shop's indexes into one number, enough to recognise a moment in a run together with
    /// the coins.
    /// </summary>
    private static int UpgradeSteps()
    {
        var shop = UpgradeManager.Instance!;
        return shop.upgrade1BladesIndex + shop.upgrade2CostIndex + shop.upgrade3CostIndex + shop.upgrade4CostIndex
            + shop.upgrade5Index + shop.upgrade1TruckIndex + shop.upgrade2TruckIndex;
    }

    private GameHost Autoplay()
    {
        var host = _world.Load();
        host.InputSource = new AutoPlayer(host, null);
        return host;
    }

    /// <summary>Ends the host as a kill would: what its data folder holds now is all the next run finds.</summary>
    private void Kill(GameHost host)
    {
        // The copy has to be made before Quit, because quitting saves and would hide what a kill
        // loses. The data folder is deleted before the move since Directory.Move needs a target
        // that does not exist.
        var kept = Directory.CreateTempSubdirectory("quarry-cut-").FullName;
        foreach (var file in Directory.GetFiles(_world.DataFolder)) File.Copy(file, Path.Combine(kept, Path.GetFileName(file)));
        _world.Quit(host);
        Directory.Delete(_world.DataFolder, recursive: true);
        Directory.Move(kept, _world.DataFolder);
    }

    private JsonElement StoredSettings()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(_world.DataFolder, "settings.json")));
        // The clone outlives the JsonDocument, which is disposed on return; the plain RootElement
        // would not be readable afterwards.
        return file.RootElement.Clone();
    }

    [Fact]
    public void At_the_end_of_every_frame_the_stored_progress_and_stars_match_the_rocks_stored_as_broken()
    {
        var host = Autoplay();
        const string Level = "Quarry Meadow Progress";
        int checks = 0;
        // 9,000 frames are 75 seconds of play. Reading the file on every 15th frame keeps the test
        // quick, and frames before the settings file exists are skipped.
        for (int frame = 1; frame <= 9_000; frame++)
        {
            host.RunFrame();
            if (frame % 15 != 0 || !File.Exists(Path.Combine(_world.DataFolder, "settings.json"))) continue;
            var stored = StoredSettings();
            // Each opened wall stores a string under a key ending in " rocks", with a '1' for each
            // broken rock, so counting the ones over all walls gives the broken total.
            int broken = stored.GetProperty("strings").EnumerateObject()
                .Where(p => p.Name.EndsWith(" rocks", StringComparison.Ordinal))
                .Sum(p => p.Value.GetString()!.Count(c => c == '1'));
            float progress = stored.GetProperty("floats").TryGetProperty("currentProgress" + Level, out var p) ? p.GetSingle() : 0f;
            int stars = stored.GetProperty("ints").TryGetProperty("currentStar" + Level, out var s) ? s.GetInt32() : 0;
            var record = GameManager.Instance!.ls!;

            // The level has 150 rocks, so 30 broken ones must be stored as a progress of 0.2.
            Assert.Equal(broken / 150f, progress, 1e-4f);
            Assert.Equal(record.currentProgress, progress);
            Assert.Equal(record.currentStar, stars);
            if (broken > 0) checks++;
        }
        // Guards against a run in which the player breaks nothing, where all the comparisons above
        // would hold at zero.
        Assert.True(checks > 100, $"only {checks} checks saw a broken rock");
        Assert.True(GameManager.Instance!.ls!.currentStar >= 1, "no star was stored on the way");
    }

    [Theory]
    [InlineData(1_500)]
    [InlineData(4_321)]
    [InlineData(8_000)]
    public void A_game_cut_off_comes_back_with_coins_and_upgrades_at_most_30_seconds_behind_and_still_reaches_three_stars(int cut)
    {
        var host = Autoplay();
        var history = new List<(int Coins, int Steps)>();
        for (int frame = 0; frame < cut; frame++)
        {
            host.RunFrame();
            // One entry per frame, so history[i] is the state after frame i + 1 and the last entry
            // is the state at the cut.
            history.Add((GameManager.Instance!.totalCoin, UpgradeSteps()));
        }
        Kill(host);

        host = Autoplay();
        host.RunFrame();
        var restored = (GameManager.Instance!.totalCoin, UpgradeSteps());
        // The restored pair must have occurred in the last 3,600 frames. A cut at 8,000 skips the
        // first 4,400 entries; a cut at 1,500 skips none, so a fresh start would pass here, which
        // is why the next check exists.
        Assert.Contains(restored, history.Skip(Math.Max(0, cut - AutosaveFrames)));
        Assert.True(history[^1].Coins + history[^1].Steps == 0 || restored != (0, 0), "everything earned was lost");

        // Up to 200 seconds more for the same level; the loop ends early at the third star.
        for (int frame = 0; frame < 24_000 && GameManager.Instance!.ls?.currentStar != 3; frame++) host.RunFrame();
        Assert.Equal(3, GameManager.Instance!.ls!.currentStar);
        Assert.Equal(1, LevelManager.Instance!.currentLevelNumber);
    }

    [Fact]
    public void A_finished_level_played_again_keeps_its_three_stars_when_its_last_rock_breaks()
    {
        const string Level = "Quarry Meadow Progress";
        _world.Store(s =>
        {
            // The progress must match the walls below: 50 + 50 + 49 broken rocks of 150, leaving
            // the last rock of the third wall.
            s.SetFloat("currentProgress" + Level, 149f / 150f);
            s.SetInt("currentStar" + Level, 3);
            foreach (var wall in new[] { "Meadow Wall 1", "Meadow Wall 2", "Meadow Wall 3" })
            {
                s.SetString(wall, "true");
                s.SetString(OpenedWall.KeyOf(wall), wall == "Meadow Wall 3" ? new string('1', 49) + "0" : new string('1', 50));
            }
        });
        var host = _world.Start();
        host.RunFrames(RockPlay.PastStepDelay);
        // Single also proves that the stored rock strings were honoured: any other rock still
        // standing would fail the test here.
        var last = Assert.Single(host.Scene.FindAll<FractureSpecial>());

        // Damage equal to the rock's remaining hp breaks it in one hit.
        last.TakeDamage(last.hp);
        host.RunFrames(30);

        Assert.Equal(3, GameManager.Instance!.ls!.currentStar);
        Assert.Equal(3, StoredSettings().GetProperty("ints").GetProperty("currentStar" + Level).GetInt32());
        Assert.Equal(1f, StoredSettings().GetProperty("floats").GetProperty("currentProgress" + Level).GetSingle(), 1e-4f);
    }

    /// <summary>
    /// The columns are the stored level, counted from 1, then the entry saved as "here" and the
    /// entry saved as selected, both counted from 0. In { 3, 0, 1 } both saved values are wrong,
    /// and entry 2 must be shown as here.
    /// </summary>
    public static TheoryData<int, int, int> MapStates => new()
    {
        // Cut off between travel's save and the stored level: the save already says level 2.
        { 1, 1, 1 },
        // Quit with an entry selected but not travelled to.
        { 2, 1, 2 },
        // Both at once, and a selection of the entry already here.
        { 3, 0, 1 },
        { 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(MapStates))]
    public void The_map_follows_the_stored_level_whatever_the_saved_game_says_and_offers_every_other_level(int level, int savedHere, int savedSelection)
    {
        _world.Store(s => s.SetInt("level", level));
        var entries = string.Join(",", Enumerable.Range(0, 3).Select(i =>
            $$$"""{"object": "entry{{{i}}}", "component": "MapSpecial", "fields": {"isHere": {{{(i == savedHere ? "true" : "false")}}}}}"""));
        // Written by hand because the game itself would not save such a contradiction on demand.
        // It holds only the map's fields; the empty warnings at the end show that this is
        // accepted.
        File.WriteAllText(Path.Combine(_world.DataFolder, "save.json"), $$$"""
            {"version": 1, "scenes": {"Game": [{"object": "map", "component": "MapScreen", "fields": {"currentMap": {{{savedSelection}}}}}, {{{entries}}}]}}
            """);

        var host = _world.Start();
        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(30);

        var map = UIManager.Instance!.mapObj!.GetComponent<MapScreen>()!;
        int here = level - 1;
        Assert.Equal(here, map.currentMap);
        for (int i = 0; i < map.maps.Count; i++)
        {
            var entry = map.maps[i].GetComponent<MapSpecial>()!;
            Assert.Equal(i == here, entry.isHere);
            Assert.Equal(i == here, entry.uRHereText!.ActiveSelf);
            Assert.Equal(i != here, entry.selectionButton!.ActiveSelf);
            Assert.False(entry.travelButton!.ActiveSelf);
        }
        foreach (int other in Enumerable.Range(0, map.maps.Count).Where(i => i != here))
        {
            // The travel button is hidden until its entry is selected, so each other level is
            // selected in turn.
            map.SelectMap(other);
            Assert.True(map.maps[other].GetComponent<MapSpecial>()!.travelButton!.ActiveSelf, $"no travel to level {other + 1}");
        }
        Assert.Empty(_world.Warnings);
    }
}
