using Quarry.Desktop;
using Quarry.Platform.Hosting;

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
    Console.Error.WriteLine(line.ContentDir is null
        ? "Quarry: no content/ folder found beside the program or above it; pass --content DIR"
        : $"Quarry: --content: folder '{line.ContentDir}' does not exist");
    return 2;
}
if (line.Screenshot is { } shot && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } shotFolder && !Directory.Exists(shotFolder))
{
    Console.Error.WriteLine($"Quarry: --screenshot: folder '{shotFolder}' does not exist");
    return 2;
}

if (line.Report is { } report && Path.GetDirectoryName(Path.GetFullPath(report)) is { } reportFolder && !Directory.Exists(reportFolder))
{
    Console.Error.WriteLine($"Quarry: --report: folder '{reportFolder}' does not exist");
    return 2;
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

var runReport = line.Report is null ? null : RunReport.AddTo(host, line.Frames);

int exit = line.Headless ? Runs.Headless(host, line) : Runs.Windowed(host, line);
if (runReport is not null && line.Report is not null && !runReport.TryWrite(line.Report, out var reportProblem))
{
    Console.Error.WriteLine($"Quarry: --report: {reportProblem}");
    return exit == 0 ? 1 : exit;
}
return exit;
