using System.Diagnostics;
using System.Text.Json;

namespace Quarry.Desktop.Tests;

/// <summary>
/// The real program killed outright at chosen moments, or quit and started again and again, then played on: nothing
/// earned is lost beyond the last few seconds, the level can still be finished and every level can still be travelled to.
/// </summary>
public sealed class KillAndRestartTests
{
    private const string FirstLevel = "Quarry Meadow Progress";
    private const float ProgressPerRock = 1f / 150f;

    private static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    private static int Count(IReadOnlyList<string> log, string line) => log.Count(l => l == line);

    /// <summary>When to kill, read off the log as the game writes it.</summary>
    private static Func<IReadOnlyList<string>, bool> Moment(string moment)
    {
        var sinceSale = new Stopwatch();
        return moment switch
        {
            // Grinding on between two sales, a little after the first one.
            "mid-level" => log =>
            {
                if (Count(log, "sellComplete") >= 1 && !sinceSale.IsRunning) sinceSale.Start();
                return sinceSale.ElapsedMilliseconds > 150;
            },
            // The third sale's coins have landed; the save that keeps them is written at the end of that frame.
            "during a save" => log => Count(log, "sellComplete") >= 3,
            // The next level has just started after travelling there through the map.
            _ => log => Count(log, "Progress refreshed!") >= 2,
        };
    }

    /// <summary>The first level's stored progress is exactly what its walls' stored broken rocks add up to.</summary>
    private static void AssertProgressMatchesTheBrokenRocks(string dataFolder)
    {
        var settings = Json(Path.Combine(dataFolder, "settings.json"));
        int broken = settings.GetProperty("strings").EnumerateObject()
            .Where(p => p.Name.StartsWith("Meadow Wall", StringComparison.Ordinal) && p.Name.EndsWith(" rocks", StringComparison.Ordinal))
            .Sum(p => p.Value.GetString()!.Count(c => c == '1'));
        float progress = settings.GetProperty("floats").TryGetProperty("currentProgress" + FirstLevel, out var p) ? p.GetSingle() : 0;
        Assert.True(broken > 0, "no rock was stored as broken before the kill");
        Assert.Equal(broken * ProgressPerRock, progress, 1e-4f);
    }

    [Theory]
    [InlineData("mid-level")]
    [InlineData("during a save")]
    [InlineData("during travel")]
    public void A_game_killed_at_any_moment_keeps_what_was_earned_and_its_level_still_reaches_three_stars(string moment)
    {
        using var run = new ProgramRun();
        string kept = Path.Combine(run.Folder, "kept.json"), played = Path.Combine(run.Folder, "played.json");

        run.RunAndKill(["--headless", "--autoplay", "--frames", "200000"], Moment(moment));
        AssertProgressMatchesTheBrokenRocks(run.DataFolder);
        var (exit, _, errors) = run.Run(["--headless", "--frames", "1", "--report", kept]);
        Assert.True(exit == 0, errors);
        Assert.DoesNotContain("warning", errors, StringComparison.Ordinal);
        var back = Json(kept);
        Assert.True(back.GetProperty("coins").GetInt32() > 0 || back.GetProperty("upgrades").EnumerateObject().Any(u => u.Value.GetInt32() > 0),
            "the coins of the sales before the kill were lost");

        // Killed as the level it travelled to starts, the game comes back there; a fresh level 2 takes longer to finish.
        int level = back.GetProperty("level").GetInt32();
        Assert.Equal(moment == "during travel" ? 2 : 1, level);
        (exit, _, errors) = run.Run(["--headless", "--autoplay", "--frames", level == 1 ? "36000" : "60000", "--report", played]);

        Assert.True(exit == 0, errors);
        var report = Json(played);
        Assert.Equal(0, report.GetProperty("exceptionsLogged").GetInt32());
        Assert.Equal(3, report.GetProperty("starsPerLevel").GetProperty(level.ToString(System.Globalization.CultureInfo.InvariantCulture)).GetInt32());
    }
}

/// <summary>The program quit and started again, as a player comes back to it day after day.</summary>
public sealed class RestartTests
{
    private static JsonElement Json(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;


    [Fact]
    public void Quitting_after_40000_then_100000_then_200000_frames_leaves_every_level_reachable_and_the_map_on_the_stored_level()
    {
        using var run = new ProgramRun();
        JsonElement report = default;
        int entries = 0;
        foreach (var frames in new[] { 40_000, 100_000, 200_000 })
        {
            var path = Path.Combine(run.Folder, $"r{frames}.json");
            var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--seed", "1", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", path], timeoutSeconds: 300);
            Assert.True(exit == 0, errors);
            report = Json(path);
            Assert.Equal(0, report.GetProperty("exceptionsLogged").GetInt32());

            // Level n travels from entry n - 1, so the entry marked as here is the stored level's.
            int level = Json(Path.Combine(run.DataFolder, "settings.json")).GetProperty("ints").GetProperty("level").GetInt32();
            var map = Json(Path.Combine(run.DataFolder, "save.json")).GetProperty("scenes").GetProperty("Game").EnumerateArray()
                .Where(r => r.GetProperty("component").GetString() == "MapSpecial").ToList();
            entries = map.Count;
            var here = map.Where(r => r.GetProperty("fields").GetProperty("isHere").GetBoolean()).Select(r => r.GetProperty("object").GetString());
            Assert.Equal([$"entry{level - 1}"], here);
        }
        // The last run travels on through the map, each level it leaves at three stars.
        var stars = report.GetProperty("starsPerLevel");
        int last = report.GetProperty("level").GetInt32();
        Assert.True(entries >= 3, $"only {entries} map entries saved");
        Assert.True(last >= 5, $"the runs got no further than level {last}");
        foreach (var level in stars.EnumerateObject().Where(l => l.Name != last.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            Assert.Equal(3, level.Value.GetInt32());
    }
}
