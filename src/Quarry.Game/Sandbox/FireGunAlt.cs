using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Sandbox;

/// <summary>
/// A laser: while the secondary button is held a red line shines from the barrel, and every body near a point where
/// its ray meets something is pushed along the gun's forward axis, each once a frame however many hits it is near.
/// </summary>
public sealed class FireGunAlt : Component, IContentChecked
{
    private readonly List<RaycastHit> _hits = new();
    private readonly List<Collider> _near = new();
    private readonly List<Collider> _touched = new();
    private readonly HashSet<Collider> _seen = new();

    public SceneNode? barrelEnd;
    public float force = 1000f;
    public float hitRadius = 0.05f;
    public SceneObject? laserLine;

    protected override void Awake() => laserLine = BuildLaserLine();

    protected override void Update()
    {
        bool held = Input.GetPointer(InputState.SecondaryButton);
        if (held) FireLaser();
        laserLine!.SetActive(held);
    }

    public SceneObject BuildLaserLine()
    {
        var line = Primitive.Create(Scene, PrimitiveType.Cylinder);
        // Gone at once, not at the end of the frame: the laser must never be something its own ray can hit.
        if (line.GetComponent<Collider>() is { } collider) Scene.DestroyImmediate(collider);
        line.Node.LocalScale = new Vector3(0.01f, 1000f, 0.01f);
        line.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        line.Node.SetParent(barrelEnd, keepWorld: false);
        var renderer = line.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        Glow.Red(renderer);
        return line;
    }

    public void FireLaser()
    {
        var physics = Scene.GetSystem<PhysicsWorld>();
        var forward = Node.Forward;
        _hits.Clear();
        physics.RaycastAll(barrelEnd!.Position, forward, _hits, float.PositiveInfinity, PhysicsWorld.DefaultRaycastLayers);
        _touched.Clear();
        _seen.Clear();
        foreach (var hit in _hits)
        {
            _near.Clear();
            physics.OverlapSphere(hit.Point, hitRadius, _near, PhysicsWorld.AllLayers);
            foreach (var collider in _near)
                if (_seen.Add(collider)) _touched.Add(collider);
        }
        foreach (var collider in _touched)
            collider.AttachedRigidBody?.AddForce(forward * force, ForceMode.Force);
    }

    public (string Field, string Problem)? CheckContent() =>
        barrelEnd is null ? (nameof(barrelEnd), "the laser needs the point it shines from") : null;
}
