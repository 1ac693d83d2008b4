using System.Diagnostics;
using System.Text.Json;

namespace Quarry.Bench.Summary;

/// <summary>
/// Figures of the game program itself, started as a child process (the build beside the benchmark, or the program
/// given with --program, such as a published build): start-up to
/// the first frame (headless, and in a window where Xvfb or a display is at hand) against the runtime's own start to
/// the program's first line, and the speed of headless autoplay against real time. Each reads the run's --report.
/// </summary>
internal static class ProgramRuns
{
    private const int StartRuns = 5;
    private const int AutoplayFrames = 12_000;

    /// <summary>The program to start; null for the build beside the benchmark, run through dotnet.</summary>
    public static string? Program { get; set; }

    public static IEnumerable<Figure> Measure()
    {
        yield return StartUp("start-up to the first frame, headless (ms)", ["--headless"], 150, window: false);
        if (CanOpenWindow()) yield return StartUp("start-up to the first frame, windowed (ms)", [], 400, window: true);
        yield return Autoplay();
    }

    private static Figure StartUp(string name, string[] flags, double goalMs, bool window)
    {
        var firstFrames = new List<double>();
        var mains = new List<double>();
        for (int i = 0; i < StartRuns; i++)
        {
            var report = Run([.. flags, "--frames", "1"], window);
            var startup = report.GetProperty("startupMs");
            firstFrames.Add(startup.GetProperty("firstFrame").GetDouble());
            mains.Add(startup.GetProperty("main").GetDouble());
        }
        double ours = Median(firstFrames), reference = Median(mains);
        var (goal, met) = Figure.Judge(ours, reference, double.NaN, goalMs, "ms");
        return new Figure(name, ours, reference, "ms", goal, met);
    }

    private static Figure Autoplay()
    {
        var report = Run(["--headless", "--autoplay", "--seed", "1", "--frames", AutoplayFrames.ToString()], window: false);
        double simulated = report.GetProperty("simulatedSeconds").GetDouble();
        double wall = report.GetProperty("frames").GetDouble() * report.GetProperty("frameMs").GetProperty("mean").GetDouble() / 1000;
        double speed = simulated / wall;
        var (goal, met) = Figure.Judge(speed, 1, double.NaN, 100, "x", higherIsBetter: true);
        return new Figure($"headless autoplay, {AutoplayFrames} frames (x real time)", speed, 1, "x", goal, met);
    }

    private static JsonElement Run(string[] flags, bool window)
    {
        var folder = Directory.CreateTempSubdirectory("quarry-summary-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            string[] command = Program is { } program ? [Path.GetFullPath(program)] : ["dotnet", Path.Combine(AppContext.BaseDirectory, "Quarry.dll")];
            string[] arguments = [.. command, .. flags, "--data-dir", Path.Combine(folder, "data"), "--report", report];
            var start = window && Environment.GetEnvironmentVariable("DISPLAY") is null
                ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", .. arguments])
                : new ProcessStartInfo(arguments[0], arguments[1..]);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode}: {string.Join(' ', flags)}");
            return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static bool CanOpenWindow() =>
        Environment.GetEnvironmentVariable("DISPLAY") is not null
        || (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, "xvfb-run")));

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
