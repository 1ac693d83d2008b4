using System.Text.Json;
using Quarry.Desktop.Window;

namespace Quarry.Desktop.Tests;

/// <summary>The window opens where it was last closed, moved back onto the monitors that exist.</summary>
public sealed class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    public static TheoryData<WindowPlacement, WindowPlacement> Placements => new()
    {
        // On its monitor and inside it: kept as it was.
        { new(1, 2000, 40, 540, 960, false), new(1, 2000, 40, 540, 960, false) },
        // Its monitor was unplugged: centred on the first one.
        { new(2, 4000, 40, 540, 960, true), new(0, 690, 60, 540, 960, true) },
        // Larger than its monitor: shrunk to it.
        { new(1, 1920, 0, 3000, 3000, false), new(1, 1920, 0, 1280, 1024, false) },
        // Off the monitor's right and bottom edges: moved back so its corner can be grabbed.
        { new(0, 5000, 5000, 540, 960, false), new(0, 1856, 1016, 540, 960, false) },
        // Above and left of it: moved back to its corner.
        { new(0, -900, -900, 540, 960, false), new(0, 0, 0, 540, 960, false) },
        // A remembered size below the smallest window: raised to it.
        { new(0, 10, 10, 1, 1, false), new(0, 10, 10, 64, 64, false) },
    };

    [Theory, MemberData(nameof(Placements))]
    public void A_remembered_placement_is_moved_onto_the_monitors_there_are(WindowPlacement remembered, WindowPlacement expected) =>
        Assert.Equal(expected, remembered.ClampTo(TwoMonitors, CommandLine.MinWindowSide));

    [WindowFact]
    public void The_next_start_opens_at_the_size_the_window_last_had_and_a_given_size_wins()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        // Last closed 400 × 700 on a second monitor, far off to the right: this screen has one monitor of 1280 × 1024.
        File.WriteAllText(Path.Combine(run.DataFolder, "settings.json"), """
            { "version": 1, "ints": { "window.monitor": 1, "window.x": 3000, "window.y": 50,
              "window.width": 400, "window.height": 700, "window.fullscreen": 0 } }
            """);
        var shot = Path.Combine(run.Folder, "remembered.png");

        var (exit, _, errors) = run.Run(["--content", ProgramRun.ContentFolder, "--scene", "render-test", "--frames", "2", "--screenshot", shot], window: true);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var image = PngImage.Read(shot);
        Assert.Equal((400, 700), (image.Width, image.Height));
        var kept = Ints(run);
        Assert.Equal((0, 400, 700), (kept["window.monitor"], kept["window.width"], kept["window.height"]));
        Assert.InRange(kept["window.x"], 0, 1280 - 64);

        var given = Path.Combine(run.Folder, "given.png");
        (exit, _, errors) = run.Run(["--content", ProgramRun.ContentFolder, "--scene", "render-test", "--frames", "2", "--screenshot", given,
            "--width", "300", "--height", "500"], window: true);
        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Equal((300, 500), (PngImage.Read(given).Width, PngImage.Read(given).Height));
    }

    private static Dictionary<string, int> Ints(ProgramRun run)
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataFolder, "settings.json")));
        return settings.RootElement.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
