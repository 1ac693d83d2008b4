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
    Console.Error.WriteLine("Quarry: no content/ folder found beside the program or above it; pass --content DIR");
    Console.Error.WriteLine(CommandLine.Usage);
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
host.AddStandardServices();

var runReport = line.Report is null ? null : RunReport.AddTo(host);

int exit = line.Headless ? Runs.Headless(host, line) : Runs.Windowed(host, line);
if (runReport is not null && line.Report is not null && !runReport.TryWrite(line.Report, out var reportProblem))
{
    Console.Error.WriteLine($"Quarry: --report: {reportProblem}");
    return exit == 0 ? 1 : exit;
}
return exit;
