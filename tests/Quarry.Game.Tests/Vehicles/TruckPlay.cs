using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>The shipped truck and seller as a test sees them.</summary>
internal static class TruckPlay
{
    /// <summary>The middle of the first level's seller pad.</summary>
    public static readonly Vector3 SellerPad = new(-11, 0, -12);

    /// <summary>Where the game scene parks the truck.</summary>
    public static readonly Vector3 Parking = new(3, 0, -13);

    public static TruckSpecial Truck(this GameHost host) => GameManager.Instance!.ts!;

    public static int SlotsShown(this TruckSpecial truck) => truck.stackList.Count(slot => slot.Object.ActiveSelf);

    public static bool ShowsFirst(this TruckSpecial truck, int count) =>
        truck.stackList.Select((slot, i) => slot.Object.ActiveSelf == i < count).All(fits => fits);

    // Cubes in flight; a landed one goes back to the pool, switched off.
    public static List<SceneObject> SaleCubes(this GameHost host) =>
        host.Scene.FindObjectsByName("Sale Cube").Where(cube => cube.Exists() && cube.ActiveSelf).ToList();

    /// <summary>Puts the character just in front of the truck's door and walks it in until it is aboard.</summary>
    public static void WalkIntoTruck(this GameHost host)
    {
        var door = host.Truck().doorTrigger!.Node.Position;
        host.Player().Node.Position = door + new Vector3(0, 0.05f, 2.5f);
        host.RunFrame();
        host.Hold(Key.Down);
        for (int frame = 0; frame < 240 && host.Player().vehicle != PlayerSpecial.Vehicle.Truck; frame++) host.RunFrame();
        host.Hold();
        Assert.Equal(PlayerSpecial.Vehicle.Truck, host.Player().vehicle);
    }

    /// <summary>Moves the truck there at once, as a teleport: its triggers see it arrive in the next physics step.</summary>
    public static void Teleport(this GameHost host, Vector3 position, int frames = 3)
    {
        host.Truck().Node.Position = position;
        host.RunFrames(frames);
    }
}
