using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Bench.Summary;
using Quarry.Desktop;
using Quarry.Game;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Upgrades;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Bench.Rocks;

/// <summary>
/// One headless frame of the first level with every wall opened: 150 rocks standing in three pieced walls, 60 fallen
/// stones lying where they landed, the truck parked. Each frame is 0.02 s, so each steps physics once (at 120 frames a
/// second only two frames in five do). The shipped content is read in place; without a data folder nothing is written.
/// Targets: at most 1 ms and under 1 KB a frame. A grinding frame adds one blade hit on a rock that does not break
/// (its buzz, shakes, flash and dust), for the cost of a hit. Selling and buying are timed over ten frames each, as
/// play spaces them: in every ten, one stone is loaded and sold (its cube flies to the seller, pays and the game
/// saves), or one truck speed step is bought (and taken back off the track so the next ten can buy it again).
/// </summary>
[MemoryDiagnoser]
public class OpenQuarryBench
{
    private const float Frame = 0.02f;
    private const int Stones = 60;
    private const int FramesPerDeal = 10;
    private GameHost _host = null!;
    private List<FractureSpecial> _rocks = null!;
    private int _next;
    private SceneObject _pad = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost(new HostOptions
        {
            ContentRoot = ContentFolder.Find(null) ?? throw new DirectoryNotFoundException("no content/ folder above the benchmark"),
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        }).AddStandardServices();
        _host.Log.ConsoleLevel = LogLevel.Error;
        _host.LoadScene("Game");
        _host.RunFrame(Frame);
        OpenEveryWall();
        DropStones();
        _host.RunFrames(300, Frame);

        int rocks = _host.Scene.FindAll<FractureSpecial>().Count, stones = _host.Scene.FindAll<StackStoneSpecial>().Count;
        int flying = _host.Scene.FindAll<StackStoneSpecial>().Count(s => !s.Lying);
        if (rocks < 150 || stones < Stones || flying > 0)
            throw new InvalidOperationException($"the quarry is not as meant: {rocks} rocks, {stones} stones, {flying} still flying");
        _rocks = _host.Scene.FindAll<FractureSpecial>();
        foreach (var rock in _rocks) rock.hp = float.MaxValue;
        _pad = _host.Scene.FindWithTag(TruckSpecial.SellerTag) ?? throw new InvalidOperationException("the quarry has no seller");

        // Everything a grind, a sale and a purchase make once (the pools' copies, the first texts) is made here.
        for (int i = 0; i < 100; i++) GrindingFrame();
        for (int i = 0; i < 10; i++) SellingFrames();
        for (int i = 0; i < 10; i++) BuyingFrames();
        _host.RunFrames(100, Frame);
    }

    [Benchmark(Baseline = true)]
    public void OpenQuarryFrame() => _host.RunFrame(Frame);

    [Benchmark, Goal(Bytes = 0)]
    public void GrindingFrame()
    {
        _rocks[_next++ % _rocks.Count].TakeDamage(1);
        _host.RunFrame(Frame);
    }

    [Benchmark(OperationsPerInvoke = FramesPerDeal), Goal(Bytes = 0)]
    public void SellingFrames()
    {
        var truck = GameManager.Instance!.ts!;
        truck.stackList[truck.stackIndex].Object.SetActive(true);
        truck.stackIndex += 1;
        truck.TakeStone(1);
        truck.SellStone(_pad.Node.GetChild(0).Position);
        _host.RunFrames(FramesPerDeal, Frame);
    }

    [Benchmark(OperationsPerInvoke = FramesPerDeal), Goal(Bytes = 0)]
    public void BuyingFrames()
    {
        var game = GameManager.Instance!;
        var shop = UpgradeManager.Instance!;
        game.totalCoin = 1_000_000;
        shop.upgrade1TruckIndex = 0;
        shop.UpgradeTruckSpeed();
        _host.RunFrames(FramesPerDeal, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    // A saw touching each wall's face opens it, as the crane's blade does.
    private void OpenEveryWall()
    {
        var scene = _host.Scene;
        var saws = new List<SceneObject>();
        foreach (var wall in scene.FindAll<PlayWallHolder>())
        {
            var saw = scene.CreateObject("Bench Saw");
            saw.Tag = "Saw";
            saw.AddComponent<RigidBody>().IsKinematic = true;
            saw.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
            saw.Node.Position = wall.Node.TransformPoint(new Vector3(0, 1.5f, -0.8f));
            saws.Add(saw);
        }
        _host.RunFrames(3, Frame);
        foreach (var saw in saws) scene.Destroy(saw);
    }

    // Stones as the walls throw them, spread over the ground in front of the walls.
    private void DropStones()
    {
        var stone = _host.Content.GetTemplate("rocks/stone");
        var holder = GameManager.Instance!.pieceHolder!;
        var random = new Random(7);
        for (int i = 0; i < Stones; i++)
        {
            var at = new Vector3(-12 + 24 * (float)random.NextDouble(), 1.5f, 4 + 6 * (float)random.NextDouble());
            var copy = _host.Scene.Instantiate(stone, at, Quaternion.Identity, holder);
            copy.Node.LocalScale = new Vector3(1.5f);
        }
    }
}
