using BenchmarkDotNet.Attributes;
using Quarry.Desktop;
using Quarry.Game;
using Quarry.Game.Core;
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;

namespace Quarry.Bench.Game;

/// <summary>
/// One frame of the shipped game scene with a real data folder, as the saved game is kept: a plain frame for the
/// baseline; the frame of a sale, a purchase or a star, whose save of the whole game (about 48 KB of save.json) is
/// written and flushed to disk at its end; and the frame of the 30-second look at a game that has not changed, which
/// builds the save and finds nothing to write. One operation is one frame of 1/120 s. Target: a save frame stays well
/// inside one frame's budget (8.3 ms at 120 frames a second).
/// </summary>
[MemoryDiagnoser]
public class AutosaveFrameBench
{
    private GameHost _host = null!;
    private SaveGame _save = null!;
    private string _folder = null!;

    [Params("plain", "sale saved", "unchanged look")]
    public string Kind { get; set; } = "plain";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("quarry-autosave-bench-").FullName;
        _host = new GameHost(new HostOptions
        {
            ContentRoot = ContentFolder.Find(null) ?? throw new DirectoryNotFoundException("no content/ folder above the benchmark"),
            DataFolder = _folder,
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.LoadScene("Game");
        _host.RunFrames(240);
        _save = _host.Service<SaveGame>();
        // Only the frames this benchmark asks for look: none of the others reaches the 30 seconds.
        _save.AutosaveSeconds = Kind == "unchanged look" ? 0f : float.MaxValue;
        _save.SaveNow();
    }

    [Benchmark]
    public void Frame()
    {
        if (Kind == "sale saved")
        {
            GameManager.Instance!.totalCoin += 5;
            _save.RequestSave();
        }
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
