using Quarry.Platform.Hosting;

namespace Quarry.Bench;

/// <summary>A headless host on one scene in a temporary content folder (with a data folder beside it), removed on dispose.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly string _root;

    /// <param name="sceneJson">The scene file's text; an empty scene when not given.</param>
    /// <param name="beforeLoad">Sets up services on the host before the scene loads.</param>
    /// <param name="withGameContent">Copies the game's templates, tuning, meshes and materials beside the scene, and wakes the game's components.</param>
    public BenchScene(string sceneJson = """{ "objects": [] }""", Action<GameHost>? beforeLoad = null, bool withGameContent = false)
    {
        _root = Directory.CreateTempSubdirectory("quarry-bench-").FullName;
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        if (withGameContent) CopyGameContent(content);
        File.WriteAllText(Path.Combine(content, "scenes", "bench.json"), sceneJson);
        DataFolder = Path.Combine(_root, "data");
        Host = new GameHost(new HostOptions { ContentRoot = content, DataFolder = DataFolder, ComponentAssemblies = [typeof(BenchScene).Assembly, typeof(Quarry.Game.GameAssembly).Assembly] });
        beforeLoad?.Invoke(Host);
        Host.LoadScene("bench");
    }

    public GameHost Host { get; }
    public string DataFolder { get; }

    private static void CopyGameContent(string content)
    {
        var game = Quarry.Desktop.ContentFolder.Find(null) ?? throw new DirectoryNotFoundException("no content/ folder above the benchmark");
        foreach (var folder in new[] { "templates", "tuning", "meshes", "materials", "sprites" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(game, folder), "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(content, Path.GetRelativePath(game, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
