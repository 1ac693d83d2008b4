/*
 * Runs the program with different flags and environments and checks its exit status and messages:
 * 2 for a refused command line, 1 when no window can be opened, 0 for a completed run. Each test
 * has its own ProgramRun, whose folders hold the log and any files the test makes. The test
 * without raylib's native library runs a stripped copy of the program, which CopyFolder makes from
 * the test's own output folder.
 */
namespace Quarry.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Some cases are wrong only in context: shot.png is a fine name but is refused together with
    /// --headless, /tmp exists but is a folder where a file is needed, and 2147483648 is one more
    /// than an int can hold.
    /// </summary>
    [Theory]
    [InlineData("--width", "abc")]
    [InlineData("--height", "10")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--fast")]
    [InlineData("--headless", "--report")]
    [InlineData("--headless", "--report", "")]
    [InlineData("--headless", "--report", "  ")]
    [InlineData("--headless", "--data-dir", "")]
    [InlineData("--headless", "--scene", "")]
    [InlineData("--headless", "--content", "")]
    [InlineData("--headless", "--content", "/nonexistent-quarry-folder")]
    [InlineData("--headless", "--report", "/nonexistent-quarry-folder/r.json")]
    [InlineData("--screenshot", "/nonexistent-quarry-folder/shot.png")]
    [InlineData("--headless", "--report", "/tmp")]
    [InlineData("--headless", "--record", "/nonexistent-quarry-folder/run.jsonl")]
    [InlineData("--headless", "--record", "")]
    [InlineData("--headless", "--frames", "2147483648")]
    [InlineData("--headless", "--seed", "")]
    public void A_bad_flag_prints_the_usage_and_exits_2(params string[] args)
    {
        using var run = new ProgramRun();

        var (exit, _, errors) = run.Run(args);

        Assert.Equal(2, exit);
        Assert.StartsWith("Quarry: ", errors);
        Assert.Contains("usage: Quarry [options]", errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_shows_the_games_messages_only_when_verbose_and_the_log_file_always_has_them(bool verbose)
    {
        using var run = new ProgramRun();
        string[] args = ["--headless", "--frames", "30", .. verbose ? new[] { "--verbose" } : []];

        var (exit, _, errors) = run.Run(args);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        // Comparing with the flag checks both directions: the message must appear with --verbose
        // and must be absent without it.
        Assert.Equal(verbose, errors.Contains("Progress refreshed!", StringComparison.Ordinal));
        Assert.Contains("Progress refreshed!", File.ReadAllText(Path.Combine(run.DataFolder, "quarry.log")));
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_before_a_window_opens()
    {
        using var run = new ProgramRun();

        var (exit, _, errors) = run.Run(["--screenshot", Path.Combine(run.Folder, "nowhere", "shot.png")]);

        // Status 2 marks a refused flag, where failing to open a window gives 1.
        Assert.Equal(2, exit);
        Assert.Contains("does not exist", errors);
    }

    [Fact]
    public void Without_a_display_the_window_run_says_so_and_fails()
    {
        using var run = new ProgramRun();

        // X11 and Wayland each have their own variable, so both are set to null to leave no
        // display to find.
        var (exit, _, errors) = run.Run(["--frames", "1"], environment: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, exit);
        Assert.Contains("--headless", errors);
    }

    [Fact]
    public void Headless_runs_without_the_native_window_library()
    {
        using var run = new ProgramRun();
        // A copy of the program with raylib's native library taken away: a headless run must not miss it.
        var copy = Path.Combine(run.Folder, "program");
        CopyFolder(AppContext.BaseDirectory, copy);
        // Managed assemblies also end in .dll, so a matching .dll is kept unless its path contains
        // "native"; matches with other extensions, such as a .so, are deleted.
        foreach (var native in Directory.GetFiles(copy, "*raylib*", SearchOption.AllDirectories))
            if (!native.EndsWith(".dll", StringComparison.Ordinal) || native.Contains("native")) File.Delete(native);
        // If a library were left behind, the run below could succeed without proving anything.
        Assert.Empty(Directory.GetFiles(copy, "libraylib*", SearchOption.AllDirectories));

        var (exit, output, errors) = run.Run(["--headless", "--frames", "5", "--content", ProgramRun.ContentFolder, "--scene", "render-test"],
            programDll: Path.Combine(copy, "Quarry.dll"));

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains("ran 5 frames of scene 'render-test'", output);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders: /a/x/y.dll copied from /a to /b lands at
            // /b/x/y.dll. Its folder has to be created first because File.Copy does not make one.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
