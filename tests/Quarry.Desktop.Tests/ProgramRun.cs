using System.Diagnostics;

namespace Quarry.Desktop.Tests;

/// <summary>Runs the built program in its own process, with a fresh temp folder for its data and output.</summary>
public sealed class ProgramRun : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public ProgramRun()
    {
        Folder = Directory.CreateTempSubdirectory("quarry-desktop-").FullName;
    }

    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");
    public string LogFile => Path.Combine(DataFolder, "quarry.log");

    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            }
            throw new InvalidOperationException("no content/ folder above " + AppContext.BaseDirectory);
        }
    }

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Quarry.dll");

    /// <summary>
    /// Runs the program to its end. <paramref name="dataFolder"/> replaces the run's own; <paramref name="prefix"/> is a
    /// command the program runs under (another user, a shell that sets a limit first); without
    /// <paramref name="giveDataFolder"/> the program is told no data folder and picks its own.
    /// </summary>
    public (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, bool window = false, string? programDll = null,
        Dictionary<string, string?>? environment = null, string? dataFolder = null, IReadOnlyList<string>? prefix = null,
        int timeoutSeconds = 60, bool giveDataFolder = true)
    {
        using var process = Start(args, window, programDll, environment, giveDataFolder ? dataFolder ?? DataFolder : null, prefix);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeoutSeconds} s: " + errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Runs the program and kills it outright (no quit, no save of any kind) as soon as its log file's lines satisfy
    /// <paramref name="moment"/>; the log file is written line by line as the game goes.
    /// </summary>
    public void RunAndKill(IEnumerable<string> args, Func<IReadOnlyList<string>, bool> moment)
    {
        using var process = Start(args, window: false, null, null, DataFolder, null);
        _ = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        while (!moment(LogLines()))
        {
            if (process.HasExited) throw new InvalidOperationException("the program ended before the moment to kill it: " + errors.Result);
            if (clock.Elapsed > Limit)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the moment to kill the program did not come within a minute");
            }
            Thread.Sleep(1);
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    private IReadOnlyList<string> LogLines()
    {
        try
        {
            using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var lines = new StreamReader(stream).ReadToEnd().Split('\n');
            return lines[..^1];
        }
        catch (IOException) { return []; }
    }

    private Process Start(IEnumerable<string> args, bool window, string? programDll, Dictionary<string, string?>? environment,
        string? dataFolder, IReadOnlyList<string>? prefix)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string>();
        // The cookie file in the run's own folder: left to make a temporary folder of its own, xvfb-run exits 5 when
        // it cannot remove that folder again, and the program's own exit status is lost.
        if (window && Display.XvfbRun is { } xvfb)
            command.AddRange([xvfb, "-a", "-f", Path.Combine(Folder, "Xauthority"), "-s", "-screen 0 1280x1024x24"]);
        command.AddRange(prefix ?? []);
        command.Add("dotnet");
        command.Add(programDll ?? ProgramDll);
        command.AddRange(args);
        if (dataFolder is not null) command.AddRange(["--data-dir", dataFolder]);
        start.FileName = command[0];
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
