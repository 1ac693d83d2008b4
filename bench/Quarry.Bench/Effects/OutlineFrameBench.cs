using BenchmarkDotNet.Attributes;
using Quarry.Desktop.Rendering;
using Quarry.Game;
using Quarry.Game.Effects;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Bench.Effects;

/// <summary>
/// Whole frames of the shipped game scene in a 540 × 960 window (the host's frame, then the 3D scene), with its three
/// outlined objects (the character and the two door zones) and with those outlines switched off, side by side in one
/// scene: each method switches the outlines on or off as it begins.
/// Needs a display: run under xvfb-run. One operation is one frame. Target: outlined at most 1.15 times the baseline.
/// </summary>
[MemoryDiagnoser]
public class OutlineFrameBench
{
    private const int Frames = 60;
    private GameHost _host = null!;
    private SceneRenderer _renderer = null!;

    private List<OutlineQ> _outlines = null!;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quarry bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);
        _host = new GameHost(new HostOptions { ContentRoot = Game.CraneFrameBench.FindContent(), ComponentAssemblies = [typeof(GameAssembly).Assembly] })
            .AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.LoadScene("Game");
        _host.RunFrame();
        _outlines = _host.Scene.FindAll<OutlineQ>().Where(o => o.Enabled).ToList();
        if (_outlines.Count != 3) throw new InvalidOperationException($"the game scene shows {_outlines.Count} outlines, not the three measured");
        _renderer = new SceneRenderer();
        for (int i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void WithoutOutlines() => Frames60(outlined: false);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithOutlines() => Frames60(outlined: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        Raylib.CloseWindow();
        _host.Dispose();
    }

    private void Frames60(bool outlined)
    {
        foreach (var outline in _outlines)
            if (outline.Enabled != outlined) outline.Enabled = outlined;
        for (int i = 0; i < Frames; i++) Frame();
    }

    private void Frame()
    {
        _host.RunFrame();
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, 540, 960);
        Raylib.EndDrawing();
    }
}
