/*
 * Runs the program with --headless and --autoplay and checks which saved game the built-in player
 * ends up on. Each test lays out its folders inside one ProgramRun, passes giveDataFolder: false
 * and steers the program through environment variables alone. The planted save holds 120 coins, so
 * the count in the JSON report tells the cases apart: 0 means a new game, 120 means the save was
 * loaded. The test whose run stops early goes by the exit status and error text instead.
 */
using System.Text.Json;

namespace Quarry.Desktop.Tests;

/// <summary>Watching the built-in player must not play on the game a player has saved, unless asked to.</summary>
public sealed class AutoplayFolderTests
{
    /// <summary>
    /// Compared as exact text after a run, so a save rewritten with the same values but different
    /// spacing also counts as touched.
    /// </summary>
    private const string SavedGame =
        """{"version": 1, "scenes": {"Game": [{"object": "game", "component": "GameManager", "fields": {"totalCoin": 120}}]}}""";

    [Fact]
    public void Told_no_folder_the_built_in_player_plays_a_new_game_of_its_own_and_leaves_the_players_save_as_it_was()
    {
        using var run = new ProgramRun();
        var playersOwn = PlayersOwnFolderWithASave(run);
        var temp = Directory.CreateDirectory(Path.Combine(run.Folder, "tmp")).FullName;
        var path = Path.Combine(run.Folder, "r.json");

        var (exit, output, errors) = run.Run(["--headless", "--autoplay", "--frames", "120", "--report", path], giveDataFolder: false,
            environment: ToldNoFolder(run, temp));

        Assert.True(exit == 0, errors);
        Assert.Contains("plays a new game of its own", output);
        Assert.Equal(0, Coins(path));
        // A log or a second save beside save.json would also show that the run had used the
        // player's folder.
        Assert.Equal(["save.json"], Directory.GetFiles(playersOwn).Select(Path.GetFileName));
        Assert.Equal(SavedGame, File.ReadAllText(Path.Combine(playersOwn, "save.json")));
        // TMPDIR pointed here, so an empty folder means the run left nothing of its temporary game
        // behind.
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [Fact]
    public void Told_a_folder_by_the_environment_the_built_in_player_plays_the_game_saved_there()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, "save.json"), SavedGame);
        var path = Path.Combine(run.Folder, "r.json");

        var (exit, output, errors) = run.Run(["--headless", "--autoplay", "--frames", "10", "--report", path], giveDataFolder: false,
            environment: new() { ["QUARRY_DATA_DIR"] = run.DataFolder });

        Assert.True(exit == 0, errors);
        Assert.DoesNotContain("of its own", output);
        Assert.Equal(120, Coins(path));
    }

    [Fact]
    public void Without_a_temporary_folder_to_play_in_the_built_in_player_stops_with_one_line_and_touches_no_save()
    {
        using var run = new ProgramRun();
        var playersOwn = PlayersOwnFolderWithASave(run);
        var notAFolder = Path.Combine(run.Folder, "tmp");
        // With a plain file where TMPDIR points, no folder can be created beneath it, whatever
        // rights the user has.
        File.WriteAllText(notAFolder, "");

        var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--frames", "10"], giveDataFolder: false,
            environment: ToldNoFolder(run, notAFolder));

        Assert.Equal(1, exit);
        Assert.StartsWith($"Quarry: could not make a data folder of the run's own in the temporary folder {notAFolder}", errors);
        // TrimEnd drops the final newline, which Split would otherwise turn into a second, empty
        // entry.
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Equal(["save.json"], Directory.GetFiles(playersOwn).Select(Path.GetFileName));
    }

    // The player's own folder, as $XDG_DATA_HOME/quarry, holding a saved game.
    private static string PlayersOwnFolderWithASave(ProgramRun run)
    {
        var folder = Path.Combine(run.Folder, "xdg", "quarry");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.json"), SavedGame);
        return folder;
    }

    // Neither --data-dir nor QUARRY_DATA_DIR, with the player's own folder and the temporary folder inside the run's.
    private static Dictionary<string, string?> ToldNoFolder(ProgramRun run, string temp) =>
        new() { ["XDG_DATA_HOME"] = Path.Combine(run.Folder, "xdg"), ["QUARRY_DATA_DIR"] = null, ["TMPDIR"] = temp };

    /// <summary>
    /// GetProperty throws when the report has no "coins", so a missing count fails the test and is
    /// not mistaken for 0.
    /// </summary>
    private static int Coins(string report) => JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("coins").GetInt32();
}
