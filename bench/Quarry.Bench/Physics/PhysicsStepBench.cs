using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quarry.Bench.Summary;
using Quarry.Platform.Hosting;

namespace Quarry.Bench.Physics;

/// <summary>
/// One physics step of a yard: 500 static floor tiles, 60 crates resting on them and 20 trigger zones over some of the
/// crates, kept awake so every step does the full work. The baseline steps a bare engine world holding the same
/// bodies, with the zones kept out of the solver; the ratio is the cost of our layer (node sync, write-back, trigger
/// overlaps, contact tracking, the frame around it).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 0.02f;
    private BenchScene _bench = null!;
    private GameHost _host = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchScene(YardScene());
        _host = _bench.Host;
        _bare = BareYard();
        for (int i = 0; i < 100; i++)
        {
            _host.RunFrame(Step);
            _bare.Step(Step, multiThread: false);
        }
    }

    [Benchmark(Baseline = true)]
    public void BareEngine() => _bare.Step(Step, multiThread: false);

    [Benchmark]
    [Goal(Ratio = 1.1, Bytes = 0)]
    public void OurStep() => _host.RunFrame(Step);

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
        _bare.Dispose();
    }

    private static IEnumerable<(float X, float Z)> Tiles()
    {
        for (int i = 0; i < 25; i++)
            for (int j = 0; j < 20; j++) yield return (-24f + 2 * i, -19f + 2 * j);
    }

    private static IEnumerable<(float X, float Z)> Crates()
    {
        for (int i = 0; i < 10; i++)
            for (int j = 0; j < 6; j++) yield return (-13.5f + 3 * i, -7.5f + 3 * j);
    }

    private static IEnumerable<(float X, float Z)> Zones() => Crates().Where((_, i) => i % 3 == 0);

    private static string YardScene()
    {
        var json = new StringBuilder("""{ "objects": [ { "name": "Settings", "components": [ { "type": "PhysicsSettings", "AllowSleep": false } ] }""");
        foreach (var (x, z) in Tiles())
            json.Append(Invariant($$""", { "name": "Tile", "position": [{{x}}, -0.5, {{z}}], "components": [ { "type": "BoxCollider", "Size": [2, 1, 2] } ] }"""));
        foreach (var (x, z) in Crates())
            json.Append(Invariant($$""", { "name": "Crate", "position": [{{x}}, 0.5, {{z}}], "components": [ { "type": "RigidBody" }, { "type": "BoxCollider" } ] }"""));
        foreach (var (x, z) in Zones())
            json.Append(Invariant($$""", { "name": "Zone", "position": [{{x}}, 1, {{z}}], "components": [ { "type": "BoxCollider", "Size": [3, 2, 3], "IsTrigger": true } ] }"""));
        return json.Append("] }").ToString();
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static World BareYard()
    {
        var world = new World { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        var zones = new ZoneFilter();
        world.BroadPhaseFilter = zones;
        foreach (var (x, z) in Tiles()) Static(world, new BoxShape(2, 1, 2), new JVector(x, -0.5f, z));
        foreach (var (x, z) in Crates())
        {
            var crate = world.CreateRigidBody();
            crate.Position = new JVector(x, 0.5f, z);
            crate.AddShape(new BoxShape(1));
            crate.Damping = (0f, 0.05f * Step / (1f + 0.05f * Step));
        }
        foreach (var (x, z) in Zones()) Static(world, new BoxShape(3, 2, 3), new JVector(x, 1, z)).RigidBody.Tag = ZoneFilter.Zone;
        return world;
    }

    private static RigidBodyShape Static(World world, RigidBodyShape shape, JVector position)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = position;
        body.AddShape(shape);
        return shape;
    }

    // What any program on the bare engine needs for zones: keep them out of the solver, here by the zone bodies' tag,
    // the cheapest mark there is. Like ours, it first drops pairs the engine would never solve (the tiles touch each
    // other all over the floor).
    private sealed class ZoneFilter : IBroadPhaseFilter
    {
        public static readonly object Zone = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            return a.RigidBody.Tag != Zone && b.RigidBody.Tag != Zone;
        }
    }
}
