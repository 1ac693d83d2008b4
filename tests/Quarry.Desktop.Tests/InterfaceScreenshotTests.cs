namespace Quarry.Desktop.Tests;

/// <summary>The program draws the interface test card over its 3D scene, read back through its screenshot.</summary>
public sealed class InterfaceScreenshotTests
{
    [WindowFact]
    public void The_program_paints_the_test_cards_button_and_radial_fill()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        var shot = Path.Combine(run.Folder, "card.png");

        var (exit, _, errors) = run.Run(
            ["--content", ProgramRun.ContentFolder, "--scene", "ui-test", "--frames", "3", "--screenshot", shot], window: true);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        var image = PngImage.Read(shot);
        // 540 x 960 shows the 1080 x 1920 canvas at half size: the buy button spans x 80..260, y 595..665 from the top,
        // the ring (65% filled clockwise from twelve o'clock) has its centre at (270, 300) and a radius of 105.
        Assert.Equal((47, 125, 225), image[88, 630]);
        Assert.Equal((255, 154, 46), image[330, 300]);
        Assert.True(image[230, 260].R < 150, $"the ring's unfilled top-left shows {image[230, 260]}");
    }
}
