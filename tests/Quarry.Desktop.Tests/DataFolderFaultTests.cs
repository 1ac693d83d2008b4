using System.Text.Json;

namespace Quarry.Desktop.Tests;

/// <summary>
/// A data folder the game cannot write: it starts and plays, says so once on the terminal with the folder and the
/// reason, and leaves what was saved there before as it was.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderFaultTests
{
    private const string Settings = """{"version": 1, "ints": {"level": 2}}""";
    private const string Save = """{"version": 1, "scenes": {"Game": [{"object": "game", "component": "GameManager", "fields": {"totalCoin": 120}}]}}""";
    private const int Nobody = 65534;

    private static readonly bool Root = Environment.UserName == "root";
    private static readonly string? Setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);

    /// <summary>How a folder the player may not write is had here: as a user other than root, or as nobody through setpriv.</summary>
    public static string? CannotDropRights => OperatingSystem.IsWindows() ? "folder permissions are tested on Unix only"
        : Root && Setpriv is null ? "running as root, whom folder permissions do not stop, and without setpriv to run as another user"
        : null;

    private static void Seed(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), Settings);
        File.WriteAllText(Path.Combine(folder, "save.json"), Save);
    }

    /// <summary>Plays a while on <paramref name="dataFolder"/> and checks the run went well apart from one warning.</summary>
    private static JsonElement PlayOn(ProgramRun run, string dataFolder, string reason, IReadOnlyList<string>? prefix = null,
        Dictionary<string, string?>? environment = null)
    {
        var output = Path.Combine(run.Folder, "out");
        Directory.CreateDirectory(output);
        var report = Path.Combine(output, "r.json");
        // Another user, where a test runs as one, must reach the folders it is told of and write its report.
        File.SetUnixFileMode(run.Folder, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(output, (UnixFileMode)0b111_111_111);

        var (exit, _, errors) = run.Run(["--headless", "--autoplay", "--frames", "4800", "--report", report], dataFolder: dataFolder,
            prefix: prefix, environment: environment);

        Assert.True(exit == 0, errors);
        Assert.DoesNotContain("Unhandled", errors, StringComparison.Ordinal);
        var problems = errors.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        var warning = Assert.Single(problems);
        Assert.StartsWith($"warning: data folder '{dataFolder}' cannot be written (", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        var played = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(played.GetProperty("rocksBroken").GetInt32() > 0, "nothing was played");
        Assert.Equal(0, played.GetProperty("exceptionsLogged").GetInt32());
        return played;
    }

    [Theory]
    [InlineData("a file", "it is a file")]
    [InlineData("under a file", "it lies under the file")]
    public void A_data_folder_that_is_or_lies_under_a_file_plays_in_memory_and_leaves_the_file_alone(string where, string reason)
    {
        using var run = new ProgramRun();
        var file = Path.Combine(run.Folder, "taken");
        File.WriteAllText(file, "someone else's");
        var folder = where == "a file" ? file : Path.Combine(file, "quarry");

        PlayOn(run, folder, reason);

        Assert.Equal("someone else's", File.ReadAllText(file));
    }

    [FactUnless(typeof(DataFolderFaultTests), nameof(CannotDropRights))]
    public void A_read_only_data_folder_plays_on_what_it_holds_and_leaves_it_as_it_was() =>
        PlaysOnWhatTheFolderHolds((UnixFileMode)0b101_101_101);

    [FactUnless(typeof(DataFolderFaultTests), nameof(CannotGiveAFolderAway))]
    public void A_data_folder_of_another_user_plays_on_what_it_holds_and_leaves_it_as_it_was() =>
        PlaysOnWhatTheFolderHolds((UnixFileMode)0b111_101_101);

    public static string? CannotGiveAFolderAway => CannotDropRights ?? (Root ? null : "a folder of another user needs root to make");

    // The folder is root's, or the player's own; the game runs as nobody, or as the player.
    private static void PlaysOnWhatTheFolderHolds(UnixFileMode mode)
    {
        using var run = new ProgramRun();
        Seed(run.DataFolder);
        File.SetUnixFileMode(run.DataFolder, mode);

        var played = PlayOn(run, run.DataFolder, "denied",
            Root ? [Setpriv!, $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups"] : null,
            new() { ["HOME"] = Path.Combine(run.Folder, "out") });

        Assert.Equal(2, played.GetProperty("level").GetInt32());
        Assert.Equal(Settings, File.ReadAllText(Path.Combine(run.DataFolder, "settings.json")));
        Assert.Equal(Save, File.ReadAllText(Path.Combine(run.DataFolder, "save.json")));
        Assert.Equal(2, Directory.GetFiles(run.DataFolder).Length);
    }

    [FactUnless(typeof(DataFolderFaultTests), nameof(NoFileSizeLimit))]
    public void A_full_disk_keeps_the_saves_in_memory_and_the_save_on_disk_whole()
    {
        using var run = new ProgramRun();
        Seed(run.DataFolder);
        // A file size limit (ulimit -f, in KiB) stands in for a full disk: the saved game outgrows it, settings do not.
        // The runtime's double-mapped code pages are files too, and would not fit.
        string[] limit = ["sh", "-c", "ulimit -f 24 && exec \"$@\"", "sh"];

        PlayOn(run, run.DataFolder, "save.json", limit, new() { ["DOTNET_EnableWriteXorExecute"] = "0" });

        Assert.Equal(Save, File.ReadAllText(Path.Combine(run.DataFolder, "save.json")));
        Assert.Empty(Directory.GetFiles(run.DataFolder, "*.tmp"));
        // With room again, the next run reads what the first one could not replace, without a word about it.
        var after = Path.Combine(run.Folder, "after.json");
        var (exit, _, errors) = run.Run(["--headless", "--frames", "1", "--report", after]);
        Assert.True(exit == 0 && !errors.Contains("warning", StringComparison.Ordinal), errors);
        Assert.Equal(2, JsonDocument.Parse(File.ReadAllText(after)).RootElement.GetProperty("level").GetInt32());
    }

    public static string? NoFileSizeLimit => OperatingSystem.IsWindows() ? "file size limits are tested on Unix only" : null;
}

/// <summary>A test skipped with the reason that a static property gives, where it gives one.</summary>
public sealed class FactUnlessAttribute : FactAttribute
{
    public FactUnlessAttribute(Type owner, string reasonProperty)
    {
        Skip = owner.GetProperty(reasonProperty)?.GetValue(null) as string;
    }
}
