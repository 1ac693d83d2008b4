/*
 * Checks at which moments save.json is written: at the end of a frame that asked for it, after 30
 * seconds of play, or on a direct SaveNow. A test changes the coins of one bank, runs frames and
 * looks at the file's presence, its time stamp or the coins a second host loads from it. The last
 * test blocks the data folder and follows settings and saves through the failure and the recovery.
 */
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Platform.Tests.Storage;

/// <summary>When the saved game reaches the disk, and what a data folder that cannot take it does meanwhile.</summary>
public sealed class SaveTimingTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly List<(LogLevel Level, string Text)> _log = new();

    public SaveTimingTests() => _world.Scene("level", """
        [ { "id": "bank", "name": "Bank", "components": [
            { "type": "Wallet", "coins": 5 }, { "type": "SaveMarker", "components": ["Wallet"] } ] } ]
        """);

    public void Dispose() => _world.Dispose();

    private string SavePath => _world.DataPath("save.json");

    private static Wallet Bank(GameHost host) => host.Scene.FindById("bank")!.GetComponent<Wallet>()!;

    /// <summary>The coins the file holds, as the next run would find them.</summary>
    private int SavedCoins() => Bank(_world.StartWithStorage("level")).coins;

    [Fact]
    public void A_requested_save_is_written_at_the_end_of_its_frame_once_with_everything_the_frame_changed()
    {
        var host = _world.StartWithStorage("level");
        host.RunFrame();
        var save = host.Service<SaveGame>();

        save.RequestSave();
        // Changed after the first request and still expected in the file, so the state is taken at
        // the end of the frame and not when the save is requested.
        Bank(host).coins = 40;
        save.RequestSave();
        Assert.False(File.Exists(SavePath));
        host.RunFrame();

        Assert.Equal(40, SavedCoins());
        var written = File.GetLastWriteTimeUtc(SavePath);
        // Moving the stamp back an hour makes any later write visible, however coarse the clock of
        // the file system is.
        File.SetLastWriteTimeUtc(SavePath, written.AddHours(-1));
        host.RunFrames(3);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(SavePath));
    }

    [Fact]
    public void Every_30_seconds_of_play_the_game_is_saved_when_it_changed_and_left_alone_when_it_did_not()
    {
        var host = _world.StartWithStorage("level");
        host.RunFrame();
        Bank(host).coins = 9;
        // At 120 frames a second this is 29 seconds, just short of the interval. The next 120
        // frames pass the 30 second mark.
        host.RunFrames(29 * 120);
        Assert.False(File.Exists(SavePath));

        host.RunFrames(120);
        Assert.Equal(9, SavedCoins());

        var stamp = File.GetLastWriteTimeUtc(SavePath).AddHours(-1);
        File.SetLastWriteTimeUtc(SavePath, stamp);
        // 31 seconds contain a full interval wherever the last one ended, so a save falls due here
        // and must be left out because nothing changed.
        host.RunFrames(31 * 120);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(SavePath));

        Bank(host).coins = 10;
        host.RunFrames(31 * 120);
        Assert.Equal(10, SavedCoins());
    }

    [Fact]
    public void A_data_folder_in_the_way_is_one_warning_and_what_changed_meanwhile_is_written_once_it_can_be()
    {
        // A file takes the path where the folder should be, so the folder cannot be created. This
        // works because TestWorld only names the data folder and does not create it.
        File.WriteAllText(_world.DataFolder, "in the way");
        var host = _world.StartWithStorage("level", _log);
        host.Log.OpenFile(_world.DataPath("game.log"));
        var settings = host.Service<SettingsStore>();
        var save = host.Service<SaveGame>();
        for (int level = 1; level <= 3; level++)
        {
            settings.SetInt("level", level);
            Bank(host).coins = level * 100;
            save.RequestSave();
            host.RunFrame();
        }
        // A failed save is reported by the return value, not by an exception.
        Assert.False(save.SaveNow());

        // Settings, saves and the log file fail over several frames, yet they share one warning.
        // The level test also catches errors, which the Warnings helper would leave out.
        var warning = Assert.Single(_log, l => l.Level >= LogLevel.Warning);
        Assert.Equal($"data folder '{_world.DataFolder}' cannot be written (it is a file); settings and saves are kept in memory and tried again",
            warning.Text);
        Assert.Equal(300, Bank(host).coins);

        // With the file gone the folder can be made. The 300 coins set during the failure must now
        // reach the disk without being set again.
        File.Delete(_world.DataFolder);
        host.RunFrame();
        Assert.True(save.SaveNow());
        settings.SetInt("level", 4);
        host.RunFrame();

        Assert.Single(_log, l => l.Text == $"data folder '{_world.DataFolder}' can be written again");
        Assert.Single(_log, l => l.Level >= LogLevel.Warning);
        Assert.Equal(300, SavedCoins());
        Assert.Equal(4, _world.StartWithStorage("level").Service<SettingsStore>().GetInt("level"));
        // The log, given up at its first failure, stays given up.
        Assert.False(File.Exists(_world.DataPath("game.log")));
    }
}
