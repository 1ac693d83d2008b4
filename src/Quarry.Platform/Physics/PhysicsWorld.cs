using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Quarry.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quarry.Platform.Physics;

/// <summary>
/// A scene's physics, made on first use by <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>. Bodies and colliders join it
/// when they are enabled and leave when they are disabled. Every fixed step, right after the components' FixedUpdate:
/// nodes moved by code or tweens move their colliders and teleport their bodies; the engine steps once, on this
/// thread, in its repeatable mode; awake bodies write their poses to their nodes; then trigger exits, trigger enters
/// and collision begins go out, each group in the order the colliders joined, so a seed and an input script replay
/// the same in every process.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>The layer that ray casts pass through unless their mask names it.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world = new();
    private readonly LayerMatrix _layers = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private int _lastSerial;

    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld()
    {
        _world.SolveMode = SolveMode.Deterministic;
        _world.Gravity = JVector.Zero;
        _world.BroadPhaseFilter = new PairFilter(this);
        _rayCandidate = AcceptsProxy;
        _rayHit = AcceptsHit;
    }

    /// <summary>Metres per second squared, pulling every awake dynamic body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Seconds simulated by each step: the host's fixed step.</summary>
    internal float StepSeconds => Scene.Host.Time.FixedDeltaTime;

    public bool GetIgnoreLayerCollision(int a, int b) => !_layers.Meet(CheckLayer(a), CheckLayer(b));

    /// <summary>Makes colliders on the two layers pass through each other and never overlap as triggers.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _layers.Set(CheckLayer(a), CheckLayer(b), !ignore);
        _requeryAll = true;
    }

    private static int CheckLayer(int layer) =>
        LayerMatrix.InRange(layer) ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");

    internal void Apply(PhysicsSettings settings)
    {
        _gravity = settings.Gravity;
        _world.SolverIterations = (Math.Max(settings.SolverIterations, 1), Math.Max(settings.RelaxationIterations, 0));
        _world.SubstepCount = Math.Max(settings.Substeps, 1);
        _world.AllowDeactivation = settings.AllowSleep;
        if (settings.FixedStep > 0) Scene.Host.Time.FixedDeltaTime = settings.FixedStep;
        _layers.Reset();
        _requeryAll = true;
        foreach (var pair in settings.IgnoredLayerPairs)
            if (pair.Length == 2 && LayerMatrix.InRange(pair[0]) && LayerMatrix.InRange(pair[1])) _layers.Set(pair[0], pair[1], false);
        foreach (var body in _bodies) body.ApplySettings(body.Handle!, StepSeconds);
    }

    protected internal override void FixedStep()
    {
        float dt = StepSeconds;
        SyncFromNodes();
        FlushShapes();
        foreach (var body in _bodies)
        {
            body.ApplyPendingForces(body.Handle!, dt, _gravity);
            if (body.LocksPosition) body.HoldPosition(body.Handle!);
        }
        _world.Step(dt, multiThread: false);
        foreach (var body in _bodies)
            if (body.LocksPosition && !body.IsKinematic) body.RestoreLockedAxes(body.Handle!);
        WriteBack();
        FindTriggerChanges();
        FindNewContacts();
        RaiseEvents();
    }

    protected internal override void Dispose() => _world.Dispose();

    // Most engine bodies hold one collider, named by their tag: the dictionary is asked only for compound bodies.
    private bool TryGetCollider(JBody? handle, ulong shapeId, out Collider collider)
    {
        switch (handle?.Tag)
        {
            case Collider single when single.Shape?.ShapeId == shapeId:
                collider = single;
                return true;
            case RigidBody { Colliders: [var only] } when only.Shape?.ShapeId == shapeId:
                collider = only;
                return true;
            default:
                return _byShape.TryGetValue(shapeId, out collider!);
        }
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Serial < b.Serial ? ((long)a.Serial << 32) | (uint)b.Serial : ((long)b.Serial << 32) | (uint)a.Serial;

    // Keeps triggers out of the solver, applies the layer matrix, and spares the engine pairs it would never solve.
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
            if (!physics.TryGetCollider(a.RigidBody, a.ShapeId, out var colliderA) || !physics.TryGetCollider(b.RigidBody, b.ShapeId, out var colliderB)) return true;
            return !colliderA.IsTrigger && !colliderB.IsTrigger && physics._layers.Meet(colliderA.Object.Layer, colliderB.Object.Layer);
        }
    }
}
