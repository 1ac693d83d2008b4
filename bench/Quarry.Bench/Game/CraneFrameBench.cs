using BenchmarkDotNet.Attributes;
using Quarry.Game;
using Quarry.Game.Core;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;

namespace Quarry.Bench.Game;

/// <summary>
/// Frames of the shipped game scene, headless: the crane parked among the first level's rocks (a new aiming turn every
/// frame, about ninety running), driven back and forth with its blades spun up, and switched off for the baseline.
/// One operation is one frame of 1/120 s. Target: the crane adds no allocation to a frame.
/// </summary>
[MemoryDiagnoser]
public class CraneFrameBench
{
    private const int Frames = 240;
    private GameHost _host = null!;

    [Params("parked", "driven", "off")]
    public string Crane { get; set; } = "parked";

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions
        {
            ContentRoot = FindContent(),
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.LoadScene("Game");
        _host.RunFrame();
        var crane = GameManager.Instance!.cs!;
        if (Crane == "off") crane.Enabled = false;
        if (Crane == "driven")
        {
            var player = GameManager.Instance.ps!;
            player.Node.Position = crane.doorTrigger!.Node.Position;
            _host.RunFrames(10);
        }
        _host.RunFrames(Frames * 2);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            // Back and forth, a second each way, so a driven crane stays on the ground.
            if (Crane == "driven")
            {
                bool forward = _host.Time.FrameCount / 120 % 2 == 0;
                _host.Input.SetKey(Key.Down, forward);
                _host.Input.SetKey(Key.Up, !forward);
            }
            _host.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
    }
}
