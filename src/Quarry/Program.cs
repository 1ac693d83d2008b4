using Quarry.Desktop;
using Quarry.Platform.Content;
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

try
{
    host.LoadScene(line.Scene);
}
catch (ContentException e)
{
    Console.Error.WriteLine($"Quarry: {e.Message}");
    return 1;
}

if (!line.Headless)
{
    Console.Error.WriteLine("Quarry: the window is not built yet; run with --headless");
    return 2;
}

int frames = line.Frames ?? 1;
for (int i = 0; i < frames && !host.QuitRequested; i++) host.RunFrame();
Console.WriteLine($"ran {host.Time.FrameCount} frames of scene '{host.Scene.Name}', {host.Scene.CountObjects()} objects alive");
return 0;
