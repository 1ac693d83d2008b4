/*
 * Writes a one-scene content folder to disk and loads it into a host, which benchmarks then fill
 * and step through Host.
 */
using Quarry.Platform.Hosting;

namespace Quarry.Bench.Tweening;

/// <summary>A headless host on an empty scene in a temporary content folder, removed on dispose.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly string _root;

    public BenchScene()
    {
        _root = Directory.CreateTempSubdirectory("quarry-bench-").FullName;
        // File.WriteAllText does not create missing folders, so this one must exist first.
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "empty.json"), """{ "objects": [] }""");
        Host = new GameHost(new HostOptions { ContentRoot = _root, ComponentAssemblies = [typeof(BenchScene).Assembly] });
        Host.LoadScene("empty");
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        // The host is disposed while its content root still exists; the folder goes after it.
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}
