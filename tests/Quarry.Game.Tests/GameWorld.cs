using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Tests;

/// <summary>
/// A copy of the shipped content and a fresh data folder under a temp directory, and headless hosts on them with the
/// game's components and the standard services. Tests may add templates beside the shipped ones before starting.
/// </summary>
public sealed class GameWorld : IDisposable
{
    private readonly List<GameHost> _hosts = new();

    public GameWorld()
    {
        Root = Directory.CreateTempSubdirectory("quarry-game-").FullName;
        ContentRoot = Path.Combine(Root, "content");
        DataFolder = Path.Combine(Root, "data");
        CopyTree(ShippedContent, ContentRoot);
    }

    public string Root { get; }
    public string ContentRoot { get; }
    public string DataFolder { get; }

    /// <summary>Every warning and error the hosts made by <see cref="Load"/> logged, loading included.</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string ShippedContent { get; } = FindContent();

    public GameWorld Write(string relativePath, string text)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A host on this world whose scene is loaded but has run no frame yet, so designer values can still be changed.</summary>
    public GameHost Load(string scene = "Game", int seed = 1, bool dev = false)
    {
        var host = Host(seed, dev);
        host.LoadScene(scene);
        return host;
    }

    /// <summary>A host on this world with no scene loaded yet, for input sources that must be in place before it loads.</summary>
    public GameHost Host(int seed = 1, bool dev = false)
    {
        var host = new GameHost(new HostOptions
        {
            ContentRoot = ContentRoot,
            DataFolder = DataFolder,
            Seed = seed,
            DevMode = dev,
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        host.Log.ConsoleLevel = LogLevel.Error;
        host.Log.Written += (level, text) => { if (level >= LogLevel.Warning) Warnings.Add(text); };
        _hosts.Add(host);
        return host;
    }

    /// <summary>Like <see cref="Load"/>, then runs one frame: the level has started.</summary>
    public GameHost Start(string scene = "Game", int seed = 1)
    {
        var host = Load(scene, seed);
        host.RunFrame();
        return host;
    }

    /// <summary>Ends a host as quitting the program does: every quit and teardown save is written.</summary>
    public void Quit(GameHost host)
    {
        host.Dispose();
        _hosts.Remove(host);
    }

    /// <summary>Writes settings the way an earlier run would have left them.</summary>
    public void Store(Action<SettingsStore> write)
    {
        using var host = new GameHost(new HostOptions { ContentRoot = ContentRoot, DataFolder = DataFolder }).AddStandardServices();
        write(host.Service<SettingsStore>());
    }

    /// <summary>What the settings file holds now.</summary>
    public SettingsStore Stored()
    {
        var host = new GameHost(new HostOptions { ContentRoot = ContentRoot, DataFolder = DataFolder }).AddStandardServices();
        _hosts.Add(host);
        return host.Service<SettingsStore>();
    }

    public void Dispose()
    {
        foreach (var host in _hosts) host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

public static class HostLookups
{
    public static SceneObject Object(this GameHost host, string id) =>
        host.Scene.FindById(id) ?? throw new ArgumentException($"no object with id '{id}' in scene {host.Scene.Name}");

    public static T Get<T>(this GameHost host, string id) where T : class =>
        host.Object(id).GetComponent<T>() ?? throw new ArgumentException($"'{id}' has no {typeof(T).Name}");

    /// <summary>The root objects of the level the loader placed: every root the scene file did not name by id.</summary>
    public static string PlacedLevel(this GameHost host) => host.Scene.Roots.Single(r => r.Id is null).Name;
}
