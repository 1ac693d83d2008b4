namespace Quarry.Desktop.Tests;

/// <summary>The game in a window on a machine without a sound device.</summary>
public sealed class AudioTests
{
    [WindowFact]
    public void Without_a_sound_device_the_game_plays_silently_with_one_line_in_its_log_and_none_on_the_terminal()
    {
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        using var run = new ProgramRun();
        // ALSA's configuration pointed at a file with no devices in it: there is nothing to open, whatever this machine has.
        var noDevices = Path.Combine(run.Folder, "asound.conf");
        File.WriteAllText(noDevices, "");

        var (exit, output, errors) = run.Run(["--content", ProgramRun.ContentFolder, "--frames", "30", "--autoplay"], window: true,
            environment: new() { ["ALSA_CONFIG_PATH"] = noDevices, ["PULSE_SERVER"] = "unix:/nonexistent" });

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.DoesNotContain("ALSA", output + errors);
        var log = File.ReadAllLines(Path.Combine(run.DataFolder, "quarry.log"));
        Assert.Single(log, line => line.Contains("audio:"));
    }
}
