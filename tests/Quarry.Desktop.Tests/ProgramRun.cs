using System.Diagnostics;

namespace Quarry.Desktop.Tests;

/// <summary>Runs the built program in its own process, with a fresh temp folder for its data and output.</summary>
public sealed class ProgramRun : IDisposable
{
    public ProgramRun()
    {
        Folder = Directory.CreateTempSubdirectory("quarry-desktop-").FullName;
    }

    public string Folder { get; }
    public string DataFolder => Path.Combine(Folder, "data");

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

    public (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, bool window = false, string? programDll = null,
        Dictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (window && Display.XvfbRun is { } xvfb)
        {
            start.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) start.ArgumentList.Add(a);
        }
        else start.FileName = "dotnet";
        start.ArgumentList.Add(programDll ?? ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(DataFolder);
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not finish within a minute: " + errors.Result);
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
