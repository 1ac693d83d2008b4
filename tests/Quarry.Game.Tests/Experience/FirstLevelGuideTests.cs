/*
 * Plays the opening level's guide through a real game host and checks which line it shows, whether
 * its marker is up and which step it stores. Guide progress has two sources: game moments raised
 * on the host, and state that a frame looks at, such as the player's vehicle. The tests therefore
 * run at least one frame after a change before they read the line. Resume tests write the stored
 * step before the host starts, then walk, board and leave as a player does. xUnit builds a new
 * instance per test, so each one has its own world.
 */
using Quarry.Game.Core;
using Quarry.Game.Experience;
using Quarry.Game.Tests.Upgrades;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Experience;

/// <summary>The first level's guide in the shipped game, followed the way a new player would.</summary>
public sealed class FirstLevelGuideTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static FirstLevelGuide Guide(GameHost host) => host.Scene.FindAll<FirstLevelGuide>().Single();

    private static string Line(GameHost host) => host.Get<TextLabel>("guideLine").Text;

    // The Leave button takes a tap once the vehicle has settled.
    private static void Leave(GameHost host)
    {
        // Without this wait the tap could come before the button accepts it. The two frames after
        // the tap let the player climb out and the guide catch up before the line is read.
        host.RunSeconds(0.3f);
        host.Tap(Driving.LeaveButton);
        host.RunFrames(2);
    }

    [Fact]
    public void Each_step_moves_on_when_its_goal_happens_and_not_before()
    {
        var host = _world.Start();
        var guide = Guide(host);
        Assert.True(guide.IsShowing);
        Assert.Contains("crane's green pad", Line(host));
        Assert.True(host.Scene.FindObjectsByName("Guide Marker").Single().ActiveInHierarchy);

        // Selling or loading out of turn does not skip the steps before them.
        GameEvents.Raise(host, GameMoment.StoneSold);
        // Step 0 waits for the crane to be boarded, so a sale raised now must leave the number at
        // 0 even after a frame has run.
        host.RunFrame();
        Assert.Equal(0, guide.Step);

        host.WalkIntoCrane();
        host.RunFrame();
        Assert.Contains("Hold and drag", Line(host));
        GameEvents.Raise(host, GameMoment.RockBroken);
        host.RunFrame();
        Assert.Contains("Tap Leave", Line(host));
        Leave(host);
        Assert.Contains("truck's green pad", Line(host));

        // Setting the vehicle directly stands in for the walk to the truck. The next frame has to
        // run before the stone is picked, because a pick raised while the boarding step is still
        // current would not count.
        host.Player().vehicle = Quarry.Game.Vehicles.PlayerSpecial.Vehicle.Truck;
        host.RunFrame();
        GameEvents.Raise(host, GameMoment.StonePicked);
        host.RunFrame();
        GameEvents.Raise(host, GameMoment.StoneSold);
        host.RunFrame();
        Assert.Contains("buy an upgrade", Line(host));

        // The upgrade step ends with a real purchase, so the player needs coins, and a frame
        // passes before the shop opens.
        GameManager.Instance!.totalCoin = 5000;
        host.RunFrame();
        Shopping.Shop.OpenUpgradeScreen();
        host.RunFrames(30);
        host.Press("buyButton2");
        host.RunFrame();
        Assert.False(guide.IsShowing);
        // Being hidden is not enough here: the marker must be gone. The check passes when the
        // search finds nothing and also when it returns objects that no longer exist.
        Assert.DoesNotContain(host.Scene.FindObjectsByName("Guide Marker"), o => o.Exists());
        // Seven goals were met: board the crane, break a rock, leave, board the truck, pick a
        // stone, sell it, buy an upgrade. Counting from 0, the stored step is then 7, the value
        // that keeps the guide hidden in a later run.
        Assert.Equal(7, host.Service<SettingsStore>().GetInt(FirstLevelGuide.StepKey));
    }

    [Fact]
    public void The_line_makes_way_while_the_map_or_the_shop_is_open_and_comes_back_after()
    {
        var host = _world.Start();
        // The box is looked up once and kept, so the checks below follow the same object as it is
        // hidden and shown again.
        var box = Guide(host).lineBox!;
        host.RunFrame();
        Assert.True(box.ActiveInHierarchy);

        UIManager.Instance!.OpenMapScreen();
        host.RunFrame();
        Assert.False(box.ActiveInHierarchy);
        UIManager.Instance.CloseMapScreen();
        // The map gets a full second to close before the box is expected back, while the shop
        // further down needs a single frame.
        host.RunSeconds(1);
        Assert.True(box.ActiveInHierarchy);

        Shopping.Shop.OpenUpgradeScreen();
        host.RunFrame();
        Assert.False(box.ActiveInHierarchy);
        Shopping.Shop.ExitButton();
        host.RunFrame();
        Assert.True(box.ActiveInHierarchy);
        // Hiding the box does not end the guide or move it on: the first step's line is still the
        // current one.
        Assert.True(Guide(host).IsShowing);
        Assert.Contains("crane's green pad", Line(host));
    }

    /// <summary>
    /// Step 3 in level 1 resumes at the truck's pad. Step 7 is past the last goal, so nothing
    /// shows. Level 2 shows nothing even at step 0, which proves that the level alone can hide the
    /// guide.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 7, false)]
    [InlineData(2, 0, false)]
    public void A_later_run_goes_on_from_the_step_it_reached_and_other_levels_show_nothing(int level, int step, bool shown)
    {
        // Both values must be in the store before the host starts, since this run is meant to pick
        // them up as if an earlier run had left them.
        _world.Store(settings =>
        {
            settings.SetInt("level", level);
            settings.SetInt(FirstLevelGuide.StepKey, step);
        });
        var host = _world.Start();
        Assert.Equal(shown, Guide(host).IsShowing);
        if (shown) Assert.Contains("truck's green pad", Line(host));
    }

    [Fact]
    public void A_player_who_is_not_where_the_step_needs_them_is_shown_the_way_there_first()
    {
        // The next step wants the truck's pad, but the player climbed back into the crane.
        _world.Store(settings => settings.SetInt(FirstLevelGuide.StepKey, 3));
        var host = _world.Start();
        // Taken while the player is still on foot, so the same marker can be checked when it goes
        // away in the crane and when it returns.
        var marker = host.Scene.FindObjectsByName("Guide Marker").Single();
        host.WalkIntoCrane();
        host.RunFrame();
        Assert.Equal("Tap Leave to climb out of the crane", Line(host));
        Assert.False(marker.ActiveInHierarchy);
        // The hint to leave is a detour: the line changes but the step stays at 3, so leaving the
        // crane brings back the line for that step.
        Assert.Equal(3, Guide(host).Step);

        Leave(host);
        Assert.Equal("Walk onto the truck's green pad", Line(host));
        Assert.True(marker.ActiveInHierarchy);

        // In the truck, stones to load: the step itself. Out of it on foot: back to the truck's pad.
        host.WalkIntoTruck();
        // Boarding the truck meets the goal of step 3, and the guide moves on to step 4, the
        // fallen stones.
        host.RunFrame();
        Assert.Contains("fallen stones", Line(host));
        Leave(host);
        Assert.Equal("Walk onto the truck's green pad", Line(host));
        // Steps do not run backwards. The line is the one from step 3 again, but the step remains
        // 4 because boarding was already counted.
        Assert.Equal(4, Guide(host).Step);
    }

    [Fact]
    public void A_player_in_the_truck_when_the_rocks_want_the_crane_is_told_to_climb_out_of_it()
    {
        // Step 1 wants a rock broken, which takes the crane, so the truck is the wrong vehicle
        // here.
        _world.Store(settings => settings.SetInt(FirstLevelGuide.StepKey, 1));
        var host = _world.Start();
        host.WalkIntoTruck();
        host.RunFrame();
        Assert.Equal("Tap Leave to climb out of the truck", Line(host));

        Leave(host);
        Assert.Equal("Press and drag to walk onto the crane's green pad", Line(host));
        Assert.Equal(1, Guide(host).Step);
    }
}
