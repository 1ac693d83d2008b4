/*
 * Runs the program on damaged input and checks that the two kinds end differently: a broken
 * content file stops it with status 1, while a damaged save is set aside and play goes on. The
 * content test copies the shipped content into the run's folder and breaks one value there by text
 * replacement, leaving the shipped files alone. The save test plants its save.json before the run,
 * then reads the report, the data folder and the log.
 */
using System.Text.Json;

namespace Quarry.Desktop.Tests;

/// <summary>What the program does with a broken content file and with a damaged save: one line, never a crash.</summary>
public sealed class BadFilesTests
{
    /// <summary>
    /// 1e39 is valid JSON but above float's largest value, about 3.4e38, so it is reported as
    /// Infinity. An empty replacement deletes the field altogether.
    /// </summary>
    [Theory]
    [InlineData("templates/walls/gold-wall-pieces.json", "\"rotation\": [0, -4.4, 0]", "\"rotation\": [0, 1e39, 0]",
        "templates/walls/gold-wall-pieces.json: object 'Gold Wall Pieces/Rock 1': field 'rotation': expected a finite number, got Infinity", false)]
    [InlineData("tuning/vehicles.json", "\"SpinUp\": 30,", "",
        "tuning/vehicles.json: field 'Crane.Blades.SpinUp': missing: a data file gives every value", false)]
    // In a window the scene is read while the window opens.
    [InlineData("tuning/vehicles.json", "\"SpinUp\": 30,", "",
        "tuning/vehicles.json: field 'Crane.Blades.SpinUp': missing: a data file gives every value", true)]
    public void A_content_file_holding_a_number_no_float_can_or_missing_a_value_stops_the_program_with_one_line_and_status_1(
        string file, string part, string replacement, string expected, bool window)
    {
        using var run = new ProgramRun();
        var content = Path.Combine(run.Folder, "content");
        foreach (var shipped in Directory.GetFiles(ProgramRun.ContentFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(ProgramRun.ContentFolder, shipped));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(shipped, copy);
        }
        var damaged = Path.Combine(content, file);
        var text = File.ReadAllText(damaged);
        // Replace changes nothing when the text is not found, so this stops the test early if the
        // shipped file has been reworded.
        Assert.Contains(part, text);
        File.WriteAllText(damaged, text.Replace(part, replacement, StringComparison.Ordinal));

        var (exit, _, errors) = run.Run([.. window ? [] : new[] { "--headless" }, "--frames", "5", "--content", content], window);

        Assert.Equal(1, exit);
        // Only lines with the program's own prefix are counted, so other output on the error
        // stream does not fail the test.
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Quarry: ", StringComparison.Ordinal));
        Assert.EndsWith(expected, line.TrimEnd());
    }

    [Fact]
    public void A_saved_scale_of_NaN_is_set_aside_and_the_run_plays_on_without_an_error()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        // JSON has no literal for NaN, so the save holds it as a string.
        File.WriteAllText(Path.Combine(run.DataFolder, "save.json"), """
            {"version": 1, "scenes": {"Game": [{"object": "craneSawVolume", "component": "KeptScale", "fields": {"LocalScale": ["NaN", 1, 1]}}]}}
            """);
        var report = Path.Combine(run.Folder, "r.json");

        var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--frames", "600", "--report", report]);

        Assert.True(exit == 0, errors);
        // Exit status 0 alone would not reveal exceptions that were logged while the run carried
        // on.
        Assert.Equal(0, JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("exceptionsLogged").GetInt32());
        Assert.Single(Directory.GetFiles(run.DataFolder, "save.json.corrupt-*"));
        Assert.Contains("field 'scenes.Game[0].fields.LocalScale': expected a finite number, got NaN", File.ReadAllText(Path.Combine(run.DataFolder, "quarry.log")));
    }
}
