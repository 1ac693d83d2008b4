using BenchmarkDotNet.Attributes;
using Quarry.Game;
using Quarry.Game.Variants;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Bench.Game;

/// <summary>
/// Frames of the shipped game, headless, in the first level, the block level (144 pickaxes on the crane's wheels) and
/// the variant level, with a dissolving cube running its controller in each. One operation is one frame of 1/120 s.
/// Target: neither the block mode nor a dissolve adds an allocation to a frame.
/// </summary>
[MemoryDiagnoser]
public class VariantLevelFrameBench
{
    private const int Frames = 240;
    private GameHost _host = null!;
    private string _data = null!;

    [Params(1, 4, 5)]
    public int Level { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("quarry-bench-").FullName;
        _host = new GameHost(new HostOptions
        {
            ContentRoot = CraneFrameBench.FindContent(),
            DataFolder = _data,
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.Service<SettingsStore>().SetInt("level", Level);
        _host.LoadScene("Game");
        _host.RunFrame();

        var cube = _host.Scene.CreateObject("Dissolving Cube");
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Dissolve", "Dissolve");
        var dissolve = cube.AddComponent<DisolveShaderController>();
        dissolve.meshRenderer = renderer;
        dissolve.testMe = true;
        _host.RunFrames(Frames * 2);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _host.RunFrames(Frames);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }
}
