namespace Quarry.Desktop.Tests;

/// <summary>
/// The game's opening view against a screenshot checked in beside the tests: a change to the content's layout that
/// should show nothing (splitting a file into templates, say) shows nothing. Gold sparkles differ from run to run,
/// so a few pixels may.
/// </summary>
public sealed class ReferenceFrameTests
{
    [WindowFact]
    public void A_fresh_game_draws_its_thirtieth_frame_as_the_reference_shows_it()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        var shot = Path.Combine(run.Folder, "frame.png");

        var (exit, _, errors) = run.Run(["--content", ProgramRun.ContentFolder, "--frames", "30", "--screenshot", shot], window: true);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var (mean, far) = Difference(PngImage.Read(Path.Combine(AppContext.BaseDirectory, "Reference", "game-frame-30.png")), PngImage.Read(shot));
        Assert.True(mean < 1.0 && far < 0.005, $"the frame differs from the reference: mean {mean:F2} per pixel, {far:P2} of pixels far off");
    }

    /// <summary>The mean of each pixel's largest channel difference, and the share of pixels off by more than 48.</summary>
    private static (double Mean, double Far) Difference(PngImage expected, PngImage actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        long total = 0, far = 0;
        for (int y = 0; y < expected.Height; y++)
        for (int x = 0; x < expected.Width; x++)
        {
            var (a, b) = (expected[x, y], actual[x, y]);
            int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
            total += d;
            if (d > 48) far++;
        }
        double count = expected.Width * (double)expected.Height;
        return (total / count, far / count);
    }
}
