using BenchmarkDotNet.Attributes;
using Quarry.Bench.Summary;
using Quarry.Desktop;
using Quarry.Desktop.Rendering;
using Quarry.Game;
using Quarry.Platform.Hosting;
using Raylib_cs;

namespace Quarry.Bench.Game;

/// <summary>
/// The shipped game's first level in a 540 x 960 window, one whole frame as the program runs it (the host's frame,
/// the 3D scene, particles and interface), against an empty raylib frame (clear and swap) in the same window.
/// The shipped content is read in place; without a data folder nothing is written and the first level opens.
/// Needs a display: run under xvfb-run. One invocation is one frame.
/// </summary>
[MemoryDiagnoser]
public class WindowedGameFrameBench
{
    private const int Width = 540, Height = 960;
    private GameHost _host = null!;
    private SceneRenderer _renderer = null!;
    private SpriteTextures _textures = null!;
    private InterfaceFont _font = null!;
    private IOverlayPass[] _overlays = [];

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Quarry bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);

        _host = new GameHost(new HostOptions
        {
            ContentRoot = ContentFolder.Find(null) ?? throw new DirectoryNotFoundException("no content/ folder above the benchmark"),
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.Input.SetScreenSize(new System.Numerics.Vector2(Width, Height));
        _renderer = new SceneRenderer();
        _textures = new SpriteTextures();
        _font = InterfaceFont.Load(_host.Content.Root);
        _overlays = [new ParticlePass(_textures), new InterfacePass(_textures, _font)];
        _host.LoadScene("Game");
        for (int i = 0; i < 30; i++) GameFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _textures.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.EndDrawing();
    }

    [Benchmark, Goal(Ratio = 2)]
    public void GameFrame()
    {
        _host.RunFrame(GameHost.DefaultFrameTime);
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, Width, Height);
        foreach (var overlay in _overlays) overlay.Draw(_host, Width, Height);
        Raylib.EndDrawing();
    }

    /// <summary>The same frame's 3D scene alone, the host not stepped: what the renderer's passes cost.</summary>
    [Benchmark]
    public void SceneOnly()
    {
        Raylib.BeginDrawing();
        _renderer.Draw(_host.Scene, Width, Height);
        Raylib.EndDrawing();
    }
}
