using Quarry.Platform.Hosting;

namespace Quarry.Bench;

/// <summary>A headless host on one scene in a temporary content folder (with a data folder beside it), removed on dispose.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly string _root;

    /// <param name="sceneJson">The scene file's text; an empty scene when not given.</param>
    /// <param name="beforeLoad">Sets up services on the host before the scene loads.</param>
    public BenchScene(string sceneJson = """{ "objects": [] }""", Action<GameHost>? beforeLoad = null)
    {
        _root = Directory.CreateTempSubdirectory("quarry-bench-").FullName;
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "bench.json"), sceneJson);
        DataFolder = Path.Combine(_root, "data");
        Host = new GameHost(new HostOptions { ContentRoot = content, DataFolder = DataFolder, ComponentAssemblies = [typeof(BenchScene).Assembly] });
        beforeLoad?.Invoke(Host);
        Host.LoadScene("bench");
    }

    public GameHost Host { get; }
    public string DataFolder { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
