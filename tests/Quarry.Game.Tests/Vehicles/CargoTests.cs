/*
 * Follows stones through the truck: one dropped in the bed fills the next slot, the one that
 * reaches the limit starts a warning on the stone icon, and driving onto the seller turns the top
 * stone into a cube that pays when it lands. The same count lives in several places: GameManager's
 * totalStoneSize, the truck's stackIndex and shown slots, and the depot slider. The tests check
 * that these stay in step. StartWith sets the count and the limit before the first frame, since
 * the truck builds its display from them there.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.UI;
using Quarry.Platform.Devices;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Vehicles;

public sealed class CargoTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Load stops short of the first frame, which leaves room to set the limit and the count before
    /// the truck reads them.
    /// </summary>
    private GameHost StartWith(int stones, int limit = 10)
    {
        var host = _world.Load();
        GameManager.Instance!.truckStackLimit = limit;
        GameManager.Instance.totalStoneSize = stones;
        host.RunFrame();
        return host;
    }

    private static SceneObject Icon => UIManager.Instance!.stoneImage!;
    private static Image IconImage => Icon.GetComponent<Image>()!;
    /// <summary>
    /// Counts the tweens running on the icon: two while the warning plays and none when it is at
    /// rest.
    /// </summary>
    private static int WarningTweens(GameHost host) => host.Scene.GetSystem<TweenSystem>().CountOn(Icon);

    /// <summary>A fallen stone dropped into the truck's bed from just above it.</summary>
    private static SceneObject DropStone(GameHost host) => host.Place("rocks/stone", host.Truck().Node.TransformPoint(new Vector3(0, 2.2f, -0.6f)));

    /// <summary>
    /// Ten equals the default limit, so the last row loads a truck that is already full.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(10)]
    public void A_level_shows_the_stones_the_truck_holds_at_once_and_a_full_one_starts_no_warning(int stones)
    {
        var host = StartWith(stones);
        var truck = host.Truck();

        Assert.True(truck.ShowsFirst(stones));
        Assert.Equal(stones, truck.stackIndex);
        Assert.Equal(stones, UIManager.Instance!.depoSlider!.Value);
        host.RunFrames(60);
        Assert.Equal(0, WarningTweens(host));
        Assert.Equal(Color.White, IconImage.Color);
        // Even at ten of ten the flag stays true: it is cleared when a stone arrives and fills the
        // truck, not by the count found at load.
        Assert.True(GameManager.Instance!.truckCanStack);
    }

    [Fact]
    public void A_stone_dropped_on_a_parked_truck_pops_into_the_next_slot()
    {
        var host = StartWith(2);
        var truck = host.Truck();
        var haptics = host.Service<Haptics>();
        // The count before the drop is kept, so that just the pulse this stone causes is measured.
        int soft = haptics.Count(HapticPulse.Soft);

        var stone = DropStone(host);
        host.RunFrames(80);

        Assert.False(stone.Exists());
        Assert.True(truck.ShowsFirst(3));
        Assert.Equal(3, truck.stackIndex);
        Assert.Equal(3, GameManager.Instance!.totalStoneSize);
        Assert.Equal(3, UIManager.Instance!.depoSlider!.Value);
        Assert.Equal(soft + 1, haptics.Count(HapticPulse.Soft));
        // Index 2 is the third slot. The pop animates its scale, so an exact one means the tween
        // has ended by now.
        Assert.Equal(Vector3.One, truck.stackList[2].LocalScale);
    }

    [Fact]
    public void The_stone_that_fills_the_truck_starts_the_warning_and_a_full_truck_leaves_stones_lying()
    {
        // Two stones under a limit of three make the very next one the stone that fills the truck.
        var host = StartWith(2, limit: 3);
        DropStone(host);
        host.RunFrames(60);

        Assert.False(GameManager.Instance!.truckCanStack);
        Assert.Equal(2, WarningTweens(host));
        var colour = IconImage.Color;
        // The icon fades from white toward red: red stays at 1 while green drops, so low green
        // with full red tells it from a general darkening.
        Assert.True(colour.G < 0.5f && colour.R == 1f, $"the icon is not turning red: {colour}");
        Assert.True(Icon.Node.LocalScale.X > 1f);

        var stone = DropStone(host);
        host.RunFrames(60);
        Assert.True(stone.Exists());
        Assert.Equal(3, GameManager.Instance.totalStoneSize);
        Assert.Equal(3, host.Truck().SlotsShown());
    }

    [Fact]
    public void A_sale_from_a_full_truck_stops_the_warning_and_brings_the_icon_back_and_the_next_full_stack_warns_afresh()
    {
        var host = StartWith(2, limit: 3);
        DropStone(host);
        host.RunFrames(50);

        // The sale takes the count from 3 to 2, which makes room again. That is what ends the
        // warning and resets the flag, the colour and the scale.
        host.Teleport(TruckPlay.SellerPad, frames: 60);

        Assert.True(GameManager.Instance!.truckCanStack);
        Assert.Equal(Color.White, IconImage.Color);
        Assert.Equal(Vector3.One, Icon.Node.LocalScale);
        // Another half second shows that no leftover tween tints the icon again after the reset.
        host.RunFrames(60);
        Assert.Equal(Color.White, IconImage.Color);

        // The sale left two stones, so a single new one fills the truck and has to start the
        // warning a second time.
        host.Teleport(TruckPlay.Parking);
        DropStone(host);
        host.RunFrames(60);
        Assert.Equal(3, GameManager.Instance.totalStoneSize);
        Assert.True(IconImage.Color.G < 0.5f, "the warning did not start again");
    }

    [Fact]
    public void Raising_the_limit_during_the_warning_does_not_stop_it()
    {
        var host = StartWith(2, limit: 3);
        DropStone(host);
        host.RunFrames(30);

        // Three of five would leave room, yet the flag stays false: it is not worked out from the
        // limit each frame, so a changed limit alone does not reopen the truck.
        GameManager.Instance!.truckStackLimit = 5;
        host.RunFrames(30);

        Assert.NotEqual(Color.White, IconImage.Color);
        Assert.False(GameManager.Instance.truckCanStack);
    }

    /// <summary>
    /// One stone covers the sale that empties the truck, four a sale that leaves some behind.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Driving_onto_the_seller_sells_one_stone_from_the_top_and_pays_for_it_when_its_cube_lands(int stones)
    {
        var host = StartWith(stones);
        var game = GameManager.Instance!;
        var truck = host.Truck();
        // The top slot is looked up before the sale, while the count still points at it; slots are
        // zero-based, so it is stones - 1.
        var sold = truck.stackList[stones - 1];
        var log = new List<string>();
        host.Log.Written += (_, line) => log.Add(line);
        int coins = game.totalCoin;

        truck.Node.Position = TruckPlay.SellerPad;
        // Three frames are enough for the stone to leave the stack but not for the cube to land,
        // so the coins must still be unchanged.
        host.RunFrames(3);

        Assert.Equal(stones - 1, game.totalStoneSize);
        Assert.Equal(stones - 1, truck.stackIndex);
        Assert.True(truck.ShowsFirst(stones - 1));
        Assert.False(sold.Object.ActiveSelf);
        Assert.Equal(stones - 1, UIManager.Instance!.depoSlider!.Value);
        Assert.Single(host.SaleCubes());
        Assert.Equal(coins, game.totalCoin);

        host.RunFrames(24);
        Assert.Equal(coins + game.stoneCost, game.totalCoin);
        Assert.Equal((coins + game.stoneCost).ToString(), UIManager.Instance.totalDollarText!.Text);
        Assert.Empty(host.SaleCubes());
        Assert.Single(log, line => line.Contains("sellComplete"));

        // The truck stays on the pad for another half second, and neither the count nor the coins
        // may move again.
        host.RunFrames(60);
        Assert.Equal(stones - 1, game.totalStoneSize);
        Assert.Equal(coins + game.stoneCost, game.totalCoin);
    }

    [Fact]
    public void A_sale_cube_leaves_the_top_slot_unturned_and_jumps_onto_the_seller_point()
    {
        var host = StartWith(4);
        var top = host.Truck().stackList[3];
        var from = top.Position;
        host.Truck().Node.Position = TruckPlay.SellerPad;
        while (host.SaleCubes().Count == 0) host.RunFrame();
        var cube = host.SaleCubes().Single();
        var sellerPoint = host.Scene.FindObjectsByName("Seller Point").Single().Node.Position;

        Assert.Equal(top.Position, cube.Node.Position, new Vector3Near(1e-3f));
        // The slot has moved with the truck, so the match above is with its place at the time of
        // the sale and not with the old one.
        Assert.NotEqual(from, top.Position);
        Assert.Equal(Quaternion.Identity, cube.Node.Rotation);
        Assert.Null(cube.Node.Parent);
        var path = new List<Vector3>();
        // The position is read after each frame, including the one that ends the cube, so the last
        // entry of the path is the landing point.
        while (cube.Exists() && cube.ActiveSelf)
        {
            host.RunFrame();
            path.Add(cube.Node.Position);
        }
        Assert.Equal(sellerPoint, path[^1], new Vector3Near(1e-3f));
        Assert.True(path.Max(p => p.Y) > sellerPoint.Y + 5, "the cube does not jump");
    }

    [Fact]
    public void An_empty_truck_on_the_seller_sells_nothing_and_each_new_drive_onto_it_sells_one()
    {
        var host = StartWith(0);
        var game = GameManager.Instance!;
        host.Teleport(TruckPlay.SellerPad);
        Assert.Empty(host.SaleCubes());
        Assert.Equal(0, game.totalStoneSize);

        game.totalStoneSize = 2;
        // The count and the stack index are set together because the truck expects them to agree.
        host.Truck().stackIndex = 2;
        // The truck is already standing on the pad, so the new stones stay put: a sale is set off
        // by arriving, not by being there.
        host.RunFrames(30);
        Assert.Equal(2, game.totalStoneSize);

        host.Teleport(TruckPlay.Parking);
        host.Teleport(TruckPlay.SellerPad);
        host.Teleport(TruckPlay.Parking);
        // The longer stay gives the second cube time to land; otherwise its payment would be
        // missing from the coin check.
        host.Teleport(TruckPlay.SellerPad, frames: 40);
        Assert.Equal(0, game.totalStoneSize);
        Assert.Equal(2 * game.stoneCost, game.totalCoin);
    }

    [Fact]
    public void A_stone_touching_two_truck_colliders_at_once_fills_one_slot()
    {
        var host = StartWith(0);
        var truck = host.Truck();
        var bed = host.Scene.CreateObject("Bed Guard", truck.Node);
        // The tag makes this extra box count as part of the truck, so a stone in the bed meets two
        // truck colliders.
        bed.Tag = "Truck";
        bed.Layer = 10;
        bed.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.5f, 2);
        bed.Node.LocalPosition = new Vector3(0, 1.2f, -0.6f);
        host.RunFrames(3);

        // The guard box is 0.5 high around 1.2 and so spans 0.95 to 1.45; a stone at 1.3 starts
        // inside it.
        var stone = host.Place("rocks/stone", truck.Node.TransformPoint(new Vector3(0, 1.3f, -0.6f)));
        host.RunFrames(10);

        Assert.False(stone.Exists());
        // The first contact uses the stone up, and a second contact with the same stone must add
        // nothing; otherwise the count would be 2.
        Assert.Equal(1, GameManager.Instance!.totalStoneSize);
        Assert.Equal(1, truck.SlotsShown());
    }
}
