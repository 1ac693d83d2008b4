using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Vehicles;

/// <summary>The shipped truck and seller as a test sees them.</summary>
internal static class TruckPlay
{
    /// <summary>The middle of the first level's seller pad.</summary>
    public static readonly Vector3 SellerPad = new(-13, 0, 3);

    public static TruckSpecial Truck(this GameHost host) => GameManager.Instance!.ts!;

    public static int SlotsShown(this TruckSpecial truck) => truck.stackList.Count(slot => slot.Object.ActiveSelf);

    public static bool ShowsFirst(this TruckSpecial truck, int count) =>
        truck.stackList.Select((slot, i) => slot.Object.ActiveSelf == i < count).All(fits => fits);

    public static List<SceneObject> SaleCubes(this GameHost host) =>
        host.Scene.FindObjectsByName("Sale Cube").Where(cube => cube.Exists()).ToList();

    /// <summary>The level's character, or a stand-in where the scene has none yet.</summary>
    public static PlayerSpecial Player(this GameHost host)
    {
        var game = GameManager.Instance!;
        if (game.ps.Exists()) return game.ps!;
        var character = host.Scene.CreateObject("Stand-in Player");
        character.Tag = "Player";
        return game.ps = character.AddComponent<PlayerSpecial>();
    }

    /// <summary>Moves the truck there at once, as a teleport: its triggers see it arrive in the next physics step.</summary>
    public static void Teleport(this GameHost host, Vector3 position, int frames = 3)
    {
        host.Truck().Node.Position = position;
        host.RunFrames(frames);
    }
}
