using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Rocks;

/// <summary>The pickup volume of a fallen stone: the truck takes the stone when it touches it with room to spare.</summary>
public sealed class PieceTrigger : Component, IContentChecked
{
    private const string TruckTag = "Truck";

    public StackStoneSpecial? ssp;

    protected override void OnTriggerEnter(Collider other)
    {
        var game = GameManager.Instance!;
        if (other.CompareTag(TruckTag) && game.totalStoneSize < game.truckStackLimit) ssp!.ToTheStackHolder();
    }

    public (string Field, string Problem)? CheckContent() =>
        ssp is null ? (nameof(ssp), "the pickup volume needs the stone it hands to the truck") : null;
}
