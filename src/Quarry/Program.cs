using System.Runtime.InteropServices;
using Quarry.Desktop;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;

RunReport.NoteMainEntered();
var line = CommandLine.Parse(args, out var problem);
if (line is null)
{
    Console.Error.WriteLine($"Quarry: {problem}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var content = ContentFolder.Find(line.ContentDir);
if (content is null)
{
    Console.Error.WriteLine("Quarry: no content/ folder found beside the program or above it; pass --content DIR");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
// A file that outgrows the process's file size limit (ulimit -f) raises SIGXFSZ, which ends the process unless it is
// caught; caught, the write fails like one on a full disk and the game goes on without it.
const PosixSignal FileSizeLimitSignal = (PosixSignal)25;
using var fileTooLarge = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(FileSizeLimitSignal, signal => signal.Cancel = true);

// A replay starts as its recorded run did: its seed, scene and mode, and the saves it found, in a folder of its own.
// So does the built-in player unless told where to play: watching it must never play on (and save over) one's own game.
InputRecording? replay = null;
string? throwawayFolder = null;
if (line.Replay is { } replayPath)
{
    replay = RunInput.Open(replayPath, out var replayProblem);
    if (replay is null)
    {
        Console.Error.WriteLine($"Quarry: {replayProblem}");
        return 2;
    }
}
try
{
    if (replay is not null)
    {
        throwawayFolder = RunInput.DataFolderFor(replay);
        line = line with { Seed = replay.Seed, Scene = replay.Scene, Dev = replay.Dev, DataDir = throwawayFolder };
    }
    else if (line.Autoplay && DataFolder.Chosen(line.DataDir) is null)
    {
        throwawayFolder = Directory.CreateTempSubdirectory("quarry-autoplay-").FullName;
        line = line with { DataDir = throwawayFolder };
        Console.WriteLine("Quarry: the built-in player plays a new game of its own, leaving your saved game alone; --data-dir DIR lets it play the game saved there");
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Quarry: could not make a data folder of the run's own in the temporary folder {Path.GetTempPath()}: {e.Message}");
    return 1;
}

var dataFolder = DataFolder.Resolve(line.DataDir);
using var host = new GameHost(new HostOptions
{
    ContentRoot = content,
    DataFolder = dataFolder,
    Seed = line.Seed,
    DevMode = line.Dev,
    ComponentAssemblies = [typeof(Quarry.Game.GameAssembly).Assembly],
});
host.Log.OpenFile(Path.Combine(dataFolder, "quarry.log"));
if (line.Verbose) host.Log.ConsoleLevel = LogLevel.Info;
host.AddStandardServices();

var runReport = line.Report is null ? null : RunReport.AddTo(host);

int exit = line.Headless ? Runs.Headless(host, line, replay) : Runs.Windowed(host, line, replay);
if (runReport is not null && line.Report is not null && !runReport.TryWrite(line.Report, out var reportProblem))
{
    Console.Error.WriteLine($"Quarry: --report: {reportProblem}");
    exit = exit == 0 ? 1 : exit;
}
if (throwawayFolder is not null)
{
    // A data folder of the run's own goes once the run has quit and written its last saves into it.
    host.Dispose();
    try { Directory.Delete(dataFolder, recursive: true); }
    catch (IOException) { }
}
return exit;
