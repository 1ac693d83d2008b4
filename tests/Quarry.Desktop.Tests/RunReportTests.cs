/*
 * Runs the program headless and checks the JSON report it leaves at exit. A test takes a fresh
 * ProgramRun, passes arguments to its Run, requires the expected exit code with the error text as
 * the failure message, and then reads the report back through the Report helper. Short runs pin
 * exact values, while the long autoplay runs check lower bounds, repeatability and level progress.
 * Settings and saves that a run should resume from have to be on disk before Run is called, and
 * the report can only be read once it returns.
 */
using System.Text.Json;

namespace Quarry.Desktop.Tests;

public sealed class RunReportTests
{
    /// <summary>
    /// The JsonDocument is deliberately left undisposed: the returned element reads from it, so
    /// disposing it here would make every later GetProperty throw.
    /// </summary>
    private static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    [Fact]
    public void A_headless_run_reports_its_frames_place_economy_and_frame_times_at_exit()
    {
        using var run = new ProgramRun();
        var path = Path.Combine(run.Folder, "r.json");

        var (exit, _, errors) = run.Run(["--headless", "--frames", "240", "--seed", "3", "--report", path]);

        Assert.True(exit == 0, errors);
        var report = Report(path);
        Assert.Equal(240, report.GetProperty("frames").GetInt32());
        // 240 frames giving 2.0 seconds means 120 frames to a simulated second; the longer runs in
        // this class size their frame counts by the same rate.
        Assert.Equal(2.0, report.GetProperty("simulatedSeconds").GetDouble(), 2);
        Assert.Equal(1, report.GetProperty("level").GetInt32());
        Assert.Equal((0, 0, 0, 0), (report.GetProperty("coins").GetInt32(), report.GetProperty("coinsEarned").GetInt32(),
            report.GetProperty("rocksBroken").GetInt32(), report.GetProperty("stonesSold").GetInt32()));
        Assert.Equal(0, report.GetProperty("starsPerLevel").GetProperty("1").GetInt32());
        Assert.All(report.GetProperty("upgrades").EnumerateObject(), step => Assert.Equal(0, step.Value.GetInt32()));
        // Assert.All passes on an empty object, so this count is what proves the zero check above
        // looked at eight upgrades.
        Assert.Equal(8, report.GetProperty("upgrades").EnumerateObject().Count());
        Assert.Equal(0, report.GetProperty("exceptionsLogged").GetInt32());
        var frames = report.GetProperty("frameMs");
        Assert.True(frames.GetProperty("median").GetDouble() > 0);
        Assert.True(frames.GetProperty("p99").GetDouble() >= frames.GetProperty("median").GetDouble());
        Assert.True(report.GetProperty("bytesPerFrame").GetInt64() >= 0);
        var startup = report.GetProperty("startupMs");
        Assert.InRange(startup.GetProperty("main").GetDouble(), 0.1, 60_000);
        // The lower bound is the other measurement: if main took 150 ms, firstFrame must lie
        // between 150 and 60,000.
        Assert.InRange(startup.GetProperty("firstFrame").GetDouble(), startup.GetProperty("main").GetDouble(), 60_000);
    }

    [Fact]
    public void A_run_started_on_an_earlier_save_reports_the_coins_and_level_it_resumed_with()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        // The level comes from the settings file and the coins from the save file, so the run
        // needs both to resume at level 2 with 120 coins.
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), """{"version": 1, "ints": {"level": 2}}""");
        File.WriteAllText(Path.Combine(run.DataFolder, "save.json"),
            """{"version": 1, "scenes": {"Game": [{"object": "game", "component": "GameManager", "fields": {"totalCoin": 120}}]}}""");
        var path = Path.Combine(run.Folder, "r.json");

        var (exit, _, errors) = run.Run(["--headless", "--frames", "10", "--report", path]);

        Assert.True(exit == 0, errors);
        var report = Report(path);
        Assert.Equal(2, report.GetProperty("level").GetInt32());
        Assert.Equal(120, report.GetProperty("coins").GetInt32());
        // Resumed coins are not earnings: the balance is 120 while this counter, which covers the
        // run alone, stays at 0.
        Assert.Equal(0, report.GetProperty("coinsEarned").GetInt32());
        // Only the presence of an entry for the resumed level is required; its star count is left
        // open.
        Assert.True(report.GetProperty("starsPerLevel").TryGetProperty("2", out _));
    }

    [Fact]
    public void Ten_minutes_of_autoplay_travel_on_earn_coins_buy_upgrades_and_report_the_same_for_the_same_seed()
    {
        using var first = new ProgramRun();
        using var second = new ProgramRun();
        // 72,000 frames at 120 a second are 600 simulated seconds. Each run writes into its own
        // folder, so the second cannot overwrite the first report.
        string[] Args(ProgramRun run) => ["--headless", "--autoplay", "--frames", "72000", "--seed", "1", "--report", Path.Combine(run.Folder, "r.json")];

        var (exit, _, errors) = first.Run(Args(first), timeoutSeconds: 300);
        var (again, _, errorsAgain) = second.Run(Args(second), timeoutSeconds: 300);

        Assert.True(exit == 0 && again == 0, errors + errorsAgain);
        var report = Report(Path.Combine(first.Folder, "r.json"));
        var repeat = Report(Path.Combine(second.Folder, "r.json"));
        Assert.True(report.GetProperty("coinsEarned").GetInt32() > 0);
        Assert.True(report.GetProperty("stonesSold").GetInt32() > 0);
        Assert.Equal(0, report.GetProperty("exceptionsLogged").GetInt32());
        Assert.True(report.GetProperty("upgrades").EnumerateObject().Sum(step => step.Value.GetInt32()) >= 1, "no upgrade bought");
        Assert.True(report.GetProperty("starsPerLevel").EnumerateObject().Count() >= 2, "never left the first level");
        Assert.True(report.GetProperty("level").GetInt32() >= 2);
        // Raw JSON text is compared, so nested objects must match in order and formatting too. The
        // frame times, bytes per frame and startup times are left out because they measure the
        // machine and not the game.
        foreach (var field in new[] { "frames", "simulatedSeconds", "level", "coins", "coinsEarned", "rocksBroken", "stonesSold", "starsPerLevel", "upgrades" })
            Assert.Equal(report.GetProperty(field).GetRawText(), repeat.GetProperty(field).GetRawText());
    }

    [Fact]
    public void An_hour_of_autoplay_gets_past_level_ten_through_the_boss_levels_with_three_stars_on_each_level_it_leaves()
    {
        using var run = new ProgramRun();
        var path = Path.Combine(run.Folder, "r.json");

        // 432,000 frames at 120 a second are 3,600 simulated seconds; the timeout is in real
        // seconds.
        var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--frames", "432000", "--seed", "1", "--report", path], timeoutSeconds: 300);

        Assert.True(exit == 0, errors);
        var report = Report(path);
        Assert.Equal(0, report.GetProperty("exceptionsLogged").GetInt32());
        // Within the hour the player may finish the last level and go round the map again from the first.
        int last = report.GetProperty("level").GetInt32();
        var stars = report.GetProperty("starsPerLevel").EnumerateObject()
            .ToDictionary(level => int.Parse(level.Name, System.Globalization.CultureInfo.InvariantCulture), level => level.Value.GetInt32());
        Assert.True(stars.Keys.Max() > 10, $"the hour got no further than level {stars.Keys.Max()}");
        // The levels must run from 1 without a gap: a highest level of 12 needs entries for 1 to
        // 12, so a skipped level fails here even though the maximum is past 10.
        Assert.Equal(Enumerable.Range(1, stars.Keys.Max()), stars.Keys.Order());
        // The level in play at the end is exempt, since the run may have stopped before its third
        // star.
        Assert.All(stars.Where(level => level.Key != last), level => Assert.Equal(3, level.Value));
    }

    [Fact]
    public void A_report_into_a_missing_folder_is_refused_before_the_run()
    {
        using var run = new ProgramRun();

        var (exit, _, errors) = run.Run(["--headless", "--report", Path.Combine(run.Folder, "nowhere", "r.json")]);

        // Exit code 2 together with the option's name in the error text tells this refusal apart
        // from a run that started and failed.
        Assert.Equal(2, exit);
        Assert.Contains("--report", errors);
        Assert.Contains("does not exist", errors);
    }
}
