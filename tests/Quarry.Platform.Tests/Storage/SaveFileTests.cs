/*
 * Runs the storage against files that are damaged on purpose. The constructor writes a scene and
 * plays one session that leaves 77 coins, so each test begins with a good save.json. A test then
 * harms the file or a value, starts another host on the same data folder and reads the fields
 * back. The number of coins tells where they came from: 5 is the scene's own value, 77 the
 * constructor's save, and others are set by the test. Disposing a host saves its state.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

/// <summary>What a crash, a failed write or a damaged file does to save.json: never cost the state saved before.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Filled by the hosts that are started with it. Sessions that only prepare or read back run
    /// without it, so their messages do not disturb the counts.
    /// </summary>
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public SaveFileTests()
    {
        _world.Scene("level", """
            [ { "id": "bank", "name": "Bank", "components": [
                { "type": "Wallet", "coins": 5 }, { "type": "SaveMarker", "components": ["Wallet"] } ] },
              { "id": "shelf", "name": "Shelf", "components": [
                { "type": "Shelf", "prices": [1, 2, 3], "picked": 1, "counter": {"ref": "bank"} },
                { "type": "SaveMarker", "components": ["Shelf"] } ] } ]
            """);
        SaveCoins(77);
    }

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.DataPath("save.json");

    /// <summary>
    /// The flag says whether a later save goes through. A leftover temp file can be written over,
    /// but a folder standing in the place of the temp or backup file stops the write.
    /// </summary>
    public static TheoryData<string, bool> Damage => new()
    {
        // The process died while writing: a half-written temp file is left beside the good one.
        { "killed while writing", true },
        // The temp file cannot even be created.
        { "temp file blocked", false },
        // The temp file is written but cannot replace the old file.
        { "swap blocked", false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_failed_or_interrupted_write_leaves_the_previous_save_readable(string damage, bool laterSaveWorks)
    {
        switch (damage)
        {
            case "killed while writing":
                var good = File.ReadAllText(SavePath);
                File.WriteAllText(SavePath + ".tmp", good[..(good.Length / 2)]);
                break;
            case "temp file blocked":
                Directory.CreateDirectory(SavePath + ".tmp");
                break;
            case "swap blocked":
                Directory.CreateDirectory(SavePath + ".bak");
                // A file inside keeps the folder from being empty, so neither a file move nor a
                // plain folder delete can clear it away.
                File.WriteAllText(Path.Combine(SavePath + ".bak", "keep"), "");
                break;
        }

        var host = _world.StartWithStorage("level", _log);
        Assert.Equal(77, Coins(host));
        Coins(host, 5000);
        bool saved = host.Service<SaveGame>().SaveNow();

        Assert.Equal(laterSaveWorks, saved);
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
        // A blocked save is reported once, as a warning that names the data folder; a save that
        // works gives no such warning.
        Assert.Equal(laterSaveWorks ? 0 : 1, _log.Count(l => l.Level == LogLevel.Warning && l.Text.StartsWith($"data folder '{_world.DataFolder}'", StringComparison.Ordinal)));
        // A fresh host shows what is really on disk: 5000 if the save went through, otherwise
        // still 77.
        Assert.Equal(laterSaveWorks ? 5000 : 77, Coins(_world.StartWithStorage("level")));
    }

    /// <summary>
    /// Pairs a name for the case with the whole text of a save file. Where coins is 3, that value
    /// is valid by itself, so applying only part of a refused file would show as 3 instead of 77.
    /// The picked index must be below the number of prices: 0 fails with an empty list, and 3 fails
    /// against the scene's three prices.
    /// </summary>
    public static TheoryData<string, string> Corruptions => new()
    {
        { "not JSON", """{ "version": 1, "scenes": { "level": [ """ },
        { "a field the component no longer has", Record("\"coins\": 3, \"gold\": 1") },
        { "a value of the wrong kind", Record("\"coins\": \"many\"") },
        { "a component type that no longer exists", Record("\"coins\": 3").Replace("\"Wallet\"", "\"Purse\"", StringComparison.Ordinal) },
        { "a format from another version", Record("\"coins\": 3").Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal) },
        { "a number that is not finite", Record("\"coins\": 3, \"speed\": \"NaN\"") },
        { "a float far beyond anything the game uses", Record("\"coins\": 3, \"speed\": 1e30") },
        { "an enum number with no name", Record("\"coins\": 3, \"gear\": 7") },
        { "a list entry outside its declared range", ShelfRecord("\"prices\": [1, -2, 3]") },
        { "a required reference cleared", ShelfRecord("\"counter\": null") },
        { "an index past the end of the list it picks from", ShelfRecord("\"prices\": [], \"picked\": 0") },
        { "an index past the end of the scene's list", ShelfRecord("\"picked\": 3") },
    };

    [Fact]
    public void A_value_the_file_could_not_take_back_is_not_saved_and_comes_back_at_its_scene_value()
    {
        var host = _world.StartWithStorage("level", _log);
        var wallet = host.Scene.FindById("bank")!.GetComponent<Wallet>()!;
        (wallet.speed, wallet.coins) = (float.NaN, 78);
        host.Dispose();

        Assert.EndsWith("Wallet.speed was not saved: expected a finite number, got NaN", Assert.Single(_log.Warnings()), StringComparison.Ordinal);
        wallet = _world.StartWithStorage("level", _log).Scene.FindById("bank")!.GetComponent<Wallet>()!;
        // Speed is back at 0, as the scene sets none, while 78 shows that one refused field does
        // not hold back the others.
        Assert.Equal((0f, 78), (wallet.speed, wallet.coins));
        // Both hosts write to the same list, so a single warning means that the second load had
        // nothing to complain about.
        Assert.Single(_log.Warnings());
    }

    [Fact]
    public void A_save_whose_values_do_not_fit_together_is_taken_back_whole_before_anything_starts()
    {
        // Each value is acceptable alone, and index 2 would even suit the scene's three prices.
        // Only CheckContent, which sees the restored list of two beside the index, can refuse it.
        File.WriteAllText(SavePath, ShelfRecord("\"prices\": [4, 5], \"picked\": 2"));
        // Without a backup the only way left is back to the scene's values. File.Delete does
        // nothing if the file is not there.
        File.Delete(SavePath + ".bak");

        var host = _world.StartWithStorage("level", _log);

        var shelf = host.Scene.FindById("shelf")!.GetComponent<Shelf>()!;
        Assert.Equal([1, 2, 3], shelf.prices);
        Assert.Equal(1, shelf.picked);
        var warning = Assert.Single(_log.Warnings());
        // Index 1 is the second record in the file, which ShelfRecord puts after the wallet's.
        Assert.StartsWith("save.json: object 'shelf': field 'scenes.level[1].fields.picked': Shelf: expected an entry of the 2 prices, got 2", warning, StringComparison.Ordinal);
        Assert.EndsWith("going on from defaults", warning, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(_world.DataFolder, "save.json.corrupt-*"));
    }

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void A_corrupt_save_is_set_aside_with_one_warning_and_the_game_goes_on_from_the_save_before(string what, string content)
    {
        _ = what;
        // This second save pushes the 77 into save.json.bak and puts 88 in save.json, which the
        // next line overwrites. A result of 77 can then come only from the backup.
        SaveCoins(88);
        File.WriteAllText(SavePath, content);

        var host = _world.StartWithStorage("level", _log);
        // Several frames, so that a warning repeated while the game runs would break the check for
        // a single one.
        host.RunFrames(3);

        Assert.Equal(77, Coins(host));
        var warning = Assert.Single(_log.Warnings());
        Assert.StartsWith("save.json: ", warning, StringComparison.Ordinal);
        Assert.Contains("going on from save.json.bak", warning, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(_world.DataFolder, "save.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The bad file was moved and not copied: its text is whole under the new name, and
        // save.json is absent until the next save.
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_corrupt_save_without_a_backup_starts_from_the_scene_and_the_next_save_keeps_it_aside()
    {
        File.WriteAllText(SavePath, Record("\"coins\": 3, \"gold\": 1"));

        var host = _world.StartWithStorage("level", _log);
        Assert.Equal(5, Coins(host));
        Coins(host, 6);
        host.Dispose();

        var warning = Assert.Single(_log.Warnings());
        Assert.Contains("field 'scenes.level[0].fields.gold'", warning, StringComparison.Ordinal);
        Assert.Contains("going on from defaults", warning, StringComparison.Ordinal);
        // The save made on Dispose wrote a new save.json and left the file set aside in place.
        Assert.Single(Directory.GetFiles(_world.DataFolder, "save.json.corrupt-*"));
        Assert.Equal(6, Coins(_world.StartWithStorage("level")));
    }

    /// <summary>
    /// Gives a complete save file with one record, whose object and component match the Wallet on
    /// "bank" in the scene. The fields are inserted as raw JSON, so a caller can pass wrong ones.
    /// </summary>
    private static string Record(string fields) => $$"""
        { "version": 1, "scenes": { "level": [ { "object": "bank", "component": "Wallet", "fields": { {{fields}} } } ] } }
        """;

    /// <summary>
    /// Adds a second record by replacing the closing " ] } }" of Record's text with a comma, the
    /// shelf's record and the same ending. If the end of Record or its spacing changes, Replace
    /// finds nothing and the shelf's record is silently left out.
    /// </summary>
    private static string ShelfRecord(string fields) => Record("\"coins\": 77").Replace(" ] } }", $$"""
        , { "object": "shelf", "component": "Shelf", "fields": { {{fields}} } } ] } }
        """, StringComparison.Ordinal);

    /// <summary>
    /// Plays a whole session, because it is disposing the host that writes the coins to disk.
    /// </summary>
    private void SaveCoins(int coins)
    {
        var host = _world.StartWithStorage("level");
        Coins(host, coins);
        host.Dispose();
    }

    private static int Coins(GameHost host) => host.Scene.FindById("bank")!.GetComponent<Wallet>()!.coins;

    private static void Coins(GameHost host, int coins) => host.Scene.FindById("bank")!.GetComponent<Wallet>()!.coins = coins;
}
