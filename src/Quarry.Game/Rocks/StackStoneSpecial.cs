using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Rocks;

/// <summary>
/// A fallen stone. It flies under physics until it first touches the ground, then lies still where it landed; when
/// the truck takes it, the next stack slot of the truck's bed pops in in its place and the stone goes back to the
/// scene's pool, to be thrown again by the next rock that breaks.
/// </summary>
[ReadsData(typeof(RockTuning))]
public sealed class StackStoneSpecial : Component
{
    private const string GroundTag = "Ground";

    private RigidBody? _body;

    // Two truck colliders can reach the stone in one physics step; it fills only one slot.
    private bool _taken;

    /// <summary>True once the stone has landed and lies out of physics, where the truck can take it.</summary>
    public bool Lying => _body is not { Enabled: true };

    protected override void Awake() => _body = GetComponent<RigidBody>();

    // A stone from the pool flies again from rest, as a new one does, whether it landed or was taken in flight.
    protected override void OnEnable()
    {
        _taken = false;
        if (_body is null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _body.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Object.CompareTag(GroundTag)) return;
        // At the frame's end, where a destroy would take it: the rest of this frame still sees the stone in flight.
        if (_body is not null) Scene.SwitchOff(_body);
    }

    public void ToTheStackHolder()
    {
        if (_taken) return;
        _taken = true;
        var truck = GameManager.Instance!.ts!;
        var slot = truck.stackList[truck.stackIndex];
        slot.LocalScale = Vector3.Zero;
        slot.ScaleTo(1f, Host.Content.Data<RockTuning>().SlotPopTime).SetEase(Ease.BackOut);
        slot.Object.SetActive(true);
        truck.stackIndex += 1;
        truck.TakeStone(1);
        Scene.GetSystem<ObjectPool>().Release(Object);
    }
}
