using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Rocks;

/// <summary>
/// A fallen stone. It flies under physics until it first touches the ground, then lies still where it landed; when
/// the truck takes it, the next stack slot of the truck's bed pops in in its place and the stone is gone.
/// </summary>
[ReadsData(typeof(RockTuning))]
public sealed class StackStoneSpecial : Component
{
    private const string GroundTag = "Ground";

    // Two truck colliders can reach the stone in one physics step; it fills only one slot.
    private bool _taken;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Object.CompareTag(GroundTag)) return;
        if (GetComponent<RigidBody>() is { } body) Destroy(body);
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
        Destroy(Object);
    }
}
