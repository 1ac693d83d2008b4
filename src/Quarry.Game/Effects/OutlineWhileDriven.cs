using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Game.Effects;

/// <summary>
/// Switches a vehicle's outline on while the character drives that vehicle and off while it does not, so the player
/// keeps sight of what they drive behind walls and rock.
/// </summary>
public sealed class OutlineWhileDriven : Component, IContentChecked
{
    public OutlineQ? outline;
    public PlayerSpecial.Vehicle vehicle = PlayerSpecial.Vehicle.Crane;

    protected override void Update()
    {
        bool driven = GameManager.Instance is { ps: { } player } && player.vehicle == vehicle;
        if (outline!.Enabled != driven) outline.Enabled = driven;
    }

    public (string Field, string Problem)? CheckContent() =>
        outline is null ? (nameof(outline), "names the outline to switch with driving")
        : vehicle == PlayerSpecial.Vehicle.OnFoot ? (nameof(vehicle), "is the vehicle whose driving shows the outline: Crane or Truck")
        : null;
}
