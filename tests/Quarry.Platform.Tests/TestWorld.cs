using Quarry.Platform.Hosting;

namespace Quarry.Platform.Tests;

/// <summary>
/// A content folder and a data folder under a fresh temp directory, and hosts that run on them headless.
/// Write scenes and templates as JSON text, then start a host on a scene.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<GameHost> _hosts = new();

    public TestWorld()
    {
        Root = Directory.CreateTempSubdirectory("quarry-test-").FullName;
        ContentRoot = Path.Combine(Root, "content");
        DataFolder = Path.Combine(Root, "data");
        Directory.CreateDirectory(Path.Combine(ContentRoot, "scenes"));
        Directory.CreateDirectory(Path.Combine(ContentRoot, "templates"));
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataFolder { get; }

    /// <summary>Writes a file under the content folder, such as "scenes/test.json".</summary>
    public TestWorld Write(string relativePath, string text)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Writes scenes/NAME.json with the given objects array.</summary>
    public TestWorld Scene(string name, string objectsJson) => Write($"scenes/{name}.json", $"{{ \"objects\": {objectsJson} }}");

    /// <summary>A host on this world's folders; it is disposed with the world. Call LoadScene on it.</summary>
    public GameHost Host(int seed = 1, bool dev = false)
    {
        var host = new GameHost(new HostOptions
        {
            ContentRoot = ContentRoot,
            DataFolder = DataFolder,
            Seed = seed,
            DevMode = dev,
            ComponentAssemblies = [typeof(TestWorld).Assembly],
        });
        host.Log.ConsoleLevel = LogLevel.Error;
        _hosts.Add(host);
        return host;
    }

    /// <summary>A host with the scene already loaded.</summary>
    public GameHost Start(string sceneName, int seed = 1)
    {
        var host = Host(seed);
        host.LoadScene(sceneName);
        return host;
    }

    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
