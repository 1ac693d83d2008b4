/*
 * Checks that a recorded run plays back to the same report, and that a recording the program
 * cannot use is refused with a clear error. Each test starts the program through ProgramRun, keeps
 * its files in that run's temporary folder, and judges the exit status, the error output and the
 * reports written. Reports are compared as compact JSON text after WithoutTimings has dropped the
 * measured fields.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarry.Desktop.Tests;

/// <summary>The program recording a run and playing it back: a bug report is a file.</summary>
public sealed class RecordReplayTests
{
    /// <summary>
    /// These are measurements of the machine at work, which differ between two runs of the same
    /// play.
    /// </summary>
    private static readonly string[] Timings = ["frameMs", "bytesPerFrame", "startupMs"];

    [Fact]
    public void Two_minutes_of_play_recorded_from_an_earlier_save_replay_to_the_same_report()
    {
        using var run = new ProgramRun();
        // ProgramRun creates only the outer folder, so the data folder has to be made before a
        // save can be put in it.
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, "save.json"),
            """{"version": 1, "scenes": {"Game": [{"object": "game", "component": "GameManager", "fields": {"totalCoin": 40}}]}}""");
        string recording = Path.Combine(run.Folder, "run.jsonl"), recorded = Path.Combine(run.Folder, "a.json"), replayed = Path.Combine(run.Folder, "b.json");

        var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--seed", "5", "--frames", "14400", "--record", recording, "--report", recorded]);
        Assert.True(exit == 0, errors);
        // The saves the recording started from live in it: the replay needs nothing else from this folder.
        Directory.Delete(run.DataFolder, recursive: true);
        (exit, _, errors) = run.Run(["--headless", "--replay", recording, "--report", replayed]);
        Assert.True(exit == 0, errors);

        var (a, b) = (WithoutTimings(recorded), WithoutTimings(replayed));
        Assert.Equal(a, b);
        // Two reports of nothing would be equal too, so the recorded run must have gone its full
        // length and broken rocks. The matches rely on the compact JSON having no spaces.
        Assert.Contains("\"frames\":14400", a);
        Assert.DoesNotContain("\"rocksBroken\":0,", a);
    }

    [Theory]
    [InlineData("0.1.0-elsewhere", "was recorded by Quarry 0.1.0-elsewhere")]
    [InlineData(null, "line 2: a frame is an array of 17 numbers")]
    public void A_recording_from_another_build_or_a_broken_one_is_refused_with_status_2(string? version, string problem)
    {
        using var run = new ProgramRun();
        var path = Path.Combine(run.Folder, "run.jsonl");
        File.WriteAllText(path, "{\"recording\": 2, \"version\": \"" + (version ?? "x") + "\", \"seed\": 1, \"scene\": \"Game\", \"dev\": false, \"files\": {}}\n[0.01,0,0,1,1,0,0,0,0,0,0,0,0,0,0,0,0]\n");
        if (version is null)
        {
            // A real header from this build, over a frame line that is not one.
            run.Run(["--headless", "--frames", "1", "--record", path]);
            var lines = File.ReadAllLines(path);
            File.WriteAllLines(path, [lines[0], "[1]"]);
        }

        var (exit, _, errors) = run.Run(["--headless", "--replay", path]);

        Assert.Equal(2, exit);
        Assert.Contains(problem, errors);
        // The refusal is a single line, so a stack trace would fail here. Trim drops the final
        // newline, which would otherwise count as a second, empty entry.
        Assert.Single(errors.Trim().Split('\n'));
    }

    private static string WithoutTimings(string path)
    {
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        foreach (var name in Timings) report.Remove(name);
        return report.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }
}
