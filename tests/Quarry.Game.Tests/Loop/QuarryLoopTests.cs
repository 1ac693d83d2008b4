using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Game.Variants;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Loop;

/// <summary>
/// The whole road of a rock, played with the joystick and the leave button only: in the shipped first level, and in
/// the block level, where pickaxes stand in for the saw discs and the blocks break and pay all the same.
/// </summary>
public sealed class QuarryLoopTests : IDisposable
{
    private const int Wanted = 5;
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The seed draws every stone's push and spin, so each run scatters the stones differently.
    [Theory]
    [InlineData(1, "Meadow Wall 2", 1, false)]
    [InlineData(1, "Meadow Wall 2", 2, false)]
    [InlineData(1, "Meadow Wall 2", 3, false)]
    [InlineData(4, "Cube Wall 2", 1, true)]
    [InlineData(4, "Cube Wall 2", 2, true)]
    public void Rocks_ground_by_the_crane_are_hauled_by_the_truck_and_sold_for_coins(int level, string wallName, int seed, bool pickaxes)
    {
        _world.Store(s => s.SetInt("level", level));
        var host = _world.Start(seed: seed);
        var game = GameManager.Instance!;
        var hud = UIManager.Instance!;
        var errors = new List<string>();
        host.Log.Written += (level, line) => { if (level >= LogLevel.Warning) errors.Add(line); };

        Assert.Equal(pickaxes, host.Crane().GetComponent<MinecraftMode>()!.Enabled);
        var wall = host.Scene.FindObjectsByName(wallName).Single();
        // The face of the wall being ground, which looks down the level toward -Z.
        _face = wall.Node.Position.Z - wall.GetComponents<BoxCollider>().Single(c => !c.IsTrigger).Size.Z / 2;
        GrindAWall(host, wall);
        Assert.True(host.Stones().Count(AtTheFoot) >= Wanted, $"only {host.Stones().Count(AtTheFoot)} of {host.Stones().Count} stones came down on the crane's side");
        Assert.Equal(host.Stones().Count * hud.progFloat, game.ls!.currentProgress, 4);

        ParkTheCraneAside(host);
        host.Tap(Driving.LeaveButton);
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, host.Player().vehicle);
        WalkToTheTruck(host);

        int collected = CollectStones(host);
        Assert.True(collected >= Wanted, $"the truck took only {collected} stones");
        Assert.Equal(collected, game.totalStoneSize);
        Assert.Equal($"{collected} / {game.truckStackLimit}", hud.depoText!.Text);

        int coins = game.totalCoin;
        for (int sold = 1; sold <= collected; sold++)
        {
            DriveOntoTheSeller(host);
            Assert.Equal(collected - sold, game.totalStoneSize);
            host.RunSeconds(0.25f);
            Assert.Equal(coins + sold * game.stoneCost, game.totalCoin);
            Assert.Equal($"{collected - sold} / {game.truckStackLimit}", hud.depoText.Text);
            Assert.Equal(game.totalCoin.ToString(), hud.totalDollarText!.Text);
            DriveOffTheSeller(host);
        }
        Assert.Equal(0, host.Truck().SlotsShown());
        Assert.Empty(errors);
    }

    // Up to the middle wall, then nudging the blades into it and backing off, the way a player grinds.
    private void GrindAWall(GameHost host, SceneObject wall)
    {
        host.WalkIntoCrane();
        var crane = host.Crane();
        var approach = wall.Node.TransformPoint(new Vector3(0, 0, -6));
        Assert.True(host.SteerTo(() => crane.Node.Position, approach, () => Vector3.Distance(crane.Node.Position, approach) < 0.5f, reach: 2f));
        for (int push = 0; push < 60 && host.Stones().Count(AtTheFoot) < Wanted; push++)
        {
            host.SteerTo(() => crane.Node.Position, crane.Node.Position + new Vector3(0, 0, 3), () => false, seconds: 0.6f, reach: 0.1f);
            host.RunSeconds(0.25f);
            host.SteerTo(() => crane.Node.Position, crane.Node.Position - new Vector3(0, 0, 1.5f), () => false, seconds: 0.3f, reach: 0.1f);
        }
    }

    // Back and off to the side, out of the truck's way to the foot of the wall, while the stones land.
    private static void ParkTheCraneAside(GameHost host)
    {
        var crane = host.Crane();
        var aside = crane.Node.Position + new Vector3(-7, 0, -7);
        host.SteerTo(() => crane.Node.Position, aside, () => Vector3.Distance(crane.Node.Position with { Y = 0 }, aside with { Y = 0 }) < 1f, seconds: 6f, reach: 2f);
        host.RunSeconds(1f);
    }

    private static void WalkToTheTruck(GameHost host)
    {
        var player = host.Player();
        var door = host.Truck().doorTrigger!.Node.Position;
        // Out in the open east of the parked crane first, then down to the door.
        var clear = new Vector3(1, 0, 4);
        host.SteerTo(() => player.Node.Position, clear, () => Vector3.Distance(player.Node.Position with { Y = 0 }, clear) < 1f, seconds: 5f);
        Assert.True(host.SteerTo(() => player.Node.Position, door, () => player.vehicle == PlayerSpecial.Vehicle.Truck, seconds: 10f),
            $"the character never reached the truck's door from {player.Node.Position}");
    }

    private float _face;

    // Lying still at the foot of the wall on the crane's side, or just inside its line, where the truck reaches.
    private bool AtTheFoot(SceneObject stone) => stone.GetComponent<StackStoneSpecial>()!.Lying && stone.Node.Position.Z < _face + 0.7f;

    // Nearest stone first: the truck noses up to the wall's face in front of each and takes what lies within its
    // reach. One it cannot get in a few seconds stays where it is.
    private int CollectStones(GameHost host)
    {
        var truck = host.Truck();
        var tried = new HashSet<SceneObject>();
        while (host.Stones().Where(s => !tried.Contains(s) && AtTheFoot(s)).MinBy(s => Vector3.Distance(s.Node.Position, truck.Node.Position)) is { } stone)
        {
            tried.Add(stone);
            var at = stone.Node.Position;
            var target = new Vector3(at.X, 0, MathF.Min(at.Z, _face - 0.8f));
            host.SteerTo(() => truck.Node.Position, target, () => !stone.Exists(), seconds: 6f, reach: 1.5f);
        }
        return GameManager.Instance!.totalStoneSize;
    }

    // Right onto the middle of the pad, so the truck stands well inside the seller's volume: one entry, one sale.
    private static void DriveOntoTheSeller(GameHost host)
    {
        var truck = host.Truck();
        bool OnThePad() => Vector3.Distance(truck.Node.Position with { Y = 0 }, TruckPlay.SellerPad) < 0.8f;
        Assert.True(host.SteerTo(() => truck.Node.Position, TruckPlay.SellerPad, OnThePad, seconds: 15f, reach: 2f),
            $"the truck never got onto the seller from {truck.Node.Position}");
    }

    private static void DriveOffTheSeller(GameHost host)
    {
        var truck = host.Truck();
        var away = TruckPlay.SellerPad + new Vector3(0, 0, 7);
        host.SteerTo(() => truck.Node.Position, away, () => Vector3.Distance(truck.Node.Position, away) < 1f, seconds: 5f, reach: 2f);
    }
}
