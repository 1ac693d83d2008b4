using System.Text;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Bench.Storage;

/// <summary>
/// SaveNow() on a game scene's worth of saved state: 40 participating components with 300 kept fields between them
/// (numbers, flags, texts, price lists, references), among 500 objects that take no part. It writes save.json for
/// real, flushed to disk, as the save before map travel does; a coin changes before each save, since a save of what
/// the file already holds writes nothing.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private const int Participants = 20;
    private const int Bystanders = 500;
    private BenchScene _bench = null!;
    private GameHost _host = null!;
    private SaveGame _save = null!;
    private BenchEconomy _economy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchScene(SceneJson(), host => _save = host.AddService(new SaveGame()));
        _host = _bench.Host;
        _host.RunFrames(2);
        _economy = _host.Scene.FindFirst<BenchEconomy>()!;
        _save.SaveNow();
        var bytes = new FileInfo(Path.Combine(_bench.DataFolder, "save.json")).Length;
        Console.WriteLine($"// save.json: {bytes} bytes for {Participants * 2} components, {Participants * (BenchEconomy.Fields + BenchVehicle.Fields)} fields");
    }

    [Benchmark]
    public bool SaveNow()
    {
        _economy.coins++;
        return _save.SaveNow();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
    }

    private static string SceneJson()
    {
        var json = new StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < Participants; i++)
        {
            json.Append($$"""
                { "id": "p{{i}}", "name": "Participant {{i}}", "components": [
                    { "type": "BenchEconomy", "coins": {{i * 10}}, "label": "Level {{i}}", "costs": [10, 20, 40, 80, 160] },
                    { "type": "BenchVehicle", "speed": 12.5, "target": { "ref": "p{{(i + 1) % Participants}}" } },
                    { "type": "SaveMarker", "components": ["BenchEconomy", "BenchVehicle"] } ] },

                """);
        }
        for (int i = 0; i < Bystanders; i++) json.Append($"{{ \"name\": \"Rock {i}\" }}{(i + 1 < Bystanders ? "," : "")}\n");
        return json.Append("] }").ToString();
    }
}

public sealed class BenchEconomy : Component
{
    public const int Fields = 8;
    [Kept] public int coins;
    [Kept] public int stars = 2;
    [Kept] public float damage = 1.25f;
    [Kept] public float progress = 0.375f;
    [Kept] public bool bought;
    [Kept] public string label = "";
    [Kept] public List<int> costs = new();
    [Kept] public int index = 3;
}

public sealed class BenchVehicle : Component
{
    public const int Fields = 7;
    [Kept] public float speed;
    [Kept] public float turn = 6f;
    [Kept] public int stack = 4;
    [Kept] public bool isReady = true;
    [Kept] public SceneNode? target;
    [Kept] public float camY = 30f;
    [Kept] public float camZ = -67f;
}
