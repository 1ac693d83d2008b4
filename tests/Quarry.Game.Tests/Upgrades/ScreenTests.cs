/*
 * Drives the upgrade screen through a running game host and checks which of its parts are shown.
 * Tests get a host from Start, from Load when values must be set before the first frame, or from
 * OpenShop when the screen should already be open. They then act through keys, touches, presses or
 * moved bodies, run frames, and compare the result with View. The shop and the game manager are
 * reached through static instances, so a world must be loaded before those are read.
 */
using Quarry.Game.Core;
using System.Numerics;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.Upgrades;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>The upgrade screen: opened by the upgrade zone, its two sections, its exit, and the shop's start.</summary>
public sealed class ScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the cases do not share a
    /// world, and Dispose ends it after the case.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector3 Zone(GameHost host) => host.Scene.FindWithTag("UpgradeTrigger")!.Node.Position;

    /// <summary>
    /// Shown reads an object's own active flag, not its parents', so the grinder section still
    /// counts as shown while the screen around it is hidden. A closed screen therefore reads
    /// (false, true, false).
    /// </summary>
    private static (bool Screen, bool Grinder, bool Truck) View(GameHost host) =>
        (host.Shown("upgradeScreen"), host.Shown("grinderSection"), host.Shown("truckSection"));

    /// <summary>Walks the character with the arrow keys until the screen is <paramref name="open"/>, then stops.</summary>
    private static void WalkUntil(GameHost host, bool open, params Key[] keys)
    {
        host.Hold(keys);
        // The limit of 600 frames ends the walk if the character never reaches or leaves the zone;
        // the assert after the loop then reports the failure instead of hanging.
        for (int frame = 0; frame < 600 && host.Shown("upgradeScreen") != open; frame++) host.RunFrame();
        // Holding no keys releases the earlier ones, so the character does not walk on through the
        // zone during later steps.
        host.Hold();
        Assert.Equal(open, host.Shown("upgradeScreen"));
    }

    [Fact]
    public void The_screen_is_hidden_at_the_start_and_every_level_has_an_upgrade_zone()
    {
        var host = _world.Start();
        Assert.Equal((false, true, false), View(host));

        // Levels are inspected as content templates, without loading each one into the scene.
        foreach (var level in new[] { "levels/level1", "levels/level2", "levels/level3", "levels/boss" })
        {
            var zone = host.Content.GetTemplate(level).Prototype.Node;
            var zones = Descendants(zone).Where(n => n.Object.Tag == "UpgradeTrigger").ToList();
            // Single fails on a missing zone as well as on a second one in the same level; the
            // pattern below also fails when the zone has no box collider.
            var volume = Assert.Single(zones).Object.GetComponent<Quarry.Platform.Physics.BoxCollider>();
            Assert.True(volume is { IsTrigger: true }, $"{level}: the upgrade zone is a trigger box");
        }
    }

    /// <summary>
    /// Walks the tree depth first, each child before its own children. The starting node is not
    /// returned, so a tag on a level's root would not be found.
    /// </summary>
    private static IEnumerable<SceneNode> Descendants(SceneNode node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            yield return node.GetChild(i);
            foreach (var deeper in Descendants(node.GetChild(i))) yield return deeper;
        }
    }

    [Fact]
    public void Leaving_the_zone_while_the_truck_section_is_shown_closes_the_screen_and_the_next_opening_shows_the_grinder_section()
    {
        var host = _world.Start();

        WalkUntil(host, open: true, Key.Right);
        Assert.Equal((true, true, false), View(host));
        // Switching to the truck section first matters: without it, the grinder section at the
        // next opening would prove no reset.
        host.Press("upgradeTabTruck");
        Assert.Equal((true, false, true), View(host));

        WalkUntil(host, open: false, Key.Up);
        Assert.Equal((false, true, false), View(host));

        WalkUntil(host, open: true, Key.Down);
        Assert.Equal((true, true, false), View(host));
    }

    [Theory]
    [InlineData("crane")]
    [InlineData("truck")]
    public void A_vehicle_driving_into_the_zone_opens_the_screen_and_driving_out_closes_it(string vehicle)
    {
        var host = _world.Start();
        var body = vehicle == "crane" ? host.Crane().Object : GameManager.Instance!.ts!.Object;

        // The body is placed straight into the zone instead of being driven there; the frames that
        // follow let the trigger notice the overlap.
        body.Node.Position = Zone(host);
        host.RunFrames(3);
        Assert.Equal((true, true, false), View(host));

        // Twelve units along Z takes the body clear of the zone, so the same trigger has to report
        // the exit.
        body.Node.Position = Zone(host) + new Vector3(0, 0, 12);
        host.RunFrames(3);
        Assert.Equal((false, true, false), View(host));
    }

    [Fact]
    public void The_tabs_switch_sections_and_the_exit_button_closes_the_screen_on_the_grinder_section()
    {
        var host = _world.OpenShop(0);
        host.RunFrame();

        host.Press("upgradeTabTruck");
        Assert.Equal((true, false, true), View(host));
        host.Press("upgradeTabCrane");
        Assert.Equal((true, true, false), View(host));
        host.Press("upgradeTabTruck");
        // The exit is pressed from the truck section, so the final view shows both the closing and
        // the return to the grinder section.
        host.Press("upgradeExit");
        Assert.Equal((false, true, false), View(host));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_on_the_open_panel_stays_with_the_interface_while_one_beside_it_walks(bool onPanel)
    {
        var host = _world.OpenShop(0);
        // Builds the draw list before ScreenRect is read, as Press does, so that the rectangle
        // matches what is drawn.
        host.Scene.GetSystem<Quarry.Platform.UI.UISystem>().BuildDrawList(new Quarry.Platform.UI.UIDrawList(), Quarry.Platform.UI.ApproximateTextMeasurer.Instance);
        var panel = host.Object("upgradeScreen").Node.GetChild(0).Object.GetComponent<Quarry.Platform.UI.RectNode>()!.ScreenRect;
        var start = onPanel ? new Vector2(panel.X + panel.Width / 2, panel.Y + panel.Height - 60) : new Vector2(540, 150);
        var player = host.Player().Node.Position;

        host.Input.SetTouch(start, true);
        host.RunFrame();
        // The finger goes down in one frame and moves 150 to the right in the next, then stays
        // there for 30 frames. On the panel the player's X must not change; beside it the same
        // drag must walk more than one unit.
        host.Input.SetTouch(start + new Vector2(150, 0), true);
        host.RunFrames(30);
        host.Input.SetTouch(start, false);
        host.RunFrame();

        float walked = host.Player().Node.Position.X - player.X;
        if (onPanel) Assert.Equal(0f, walked, 3);
        else Assert.True(walked > 1f, $"walked {walked}");
    }

    [Fact]
    public void At_the_start_each_label_shows_its_track_s_price_at_its_index_the_blade_number_one_at_the_assembly_index()
    {
        var host = _world.Load();
        // The indices are set between Load and the first frame, so the shop's start reads them.
        // Track 1 gets two different values, 3 and 2, and its label must show entry 3, which
        // proves that it follows the blades index and not the cost index.
        Shop.upgrade1BladesIndex = 3;
        Shop.upgrade1CostIndex = 2;
        Shop.upgrade2CostIndex = 5;
        Shop.upgrade4CostIndex = 3;
        Shop.upgrade1TruckIndex = 1;
        host.RunFrame();

        Assert.Equal($"{Shop.upgrade1Costs[3]}$", host.Label("1"));
        Assert.Equal($"{Shop.upgrade2Costs[5]}$", host.Label("2"));
        Assert.Equal($"{Shop.upgrade3Costs[0]}$", host.Label("3"));
        Assert.Equal($"{Shop.upgrade4Costs[3]}$", host.Label("4"));
        Assert.Equal($"{Shop.upgrade5Costs[0]}$", host.Label("5"));
        Assert.Equal($"{Shop.upgrade1TruckCost[1]}$", host.Label("T1"));
        Assert.Equal($"{Shop.upgrade2TruckCost[0]}$", host.Label("T2"));
        // Index 5 alone fills no bar cells and leaves the button shown: at this point the start
        // takes just the price from it.
        Assert.All(host.Cells("2", 7), cell => Assert.Equal("empty", cell));
        Assert.True(host.Shown("buyButton2"));
    }

    [Fact]
    public void A_track_completed_in_an_earlier_level_shows_its_last_price_at_the_start()
    {
        var host = _world.Load();
        // Seven bought steps put the index one past the last price, entry 6, so the label must
        // fall back to that entry rather than read beyond the list.
        Shop.upgrade3CostIndex = 7;
        Shop.upgrade2TruckIndex = 7;
        host.RunFrame();

        Assert.Equal($"{Shop.upgrade3Costs[6]}$", host.Label("3"));
        Assert.Equal($"{Shop.upgrade2TruckCost[6]}$", host.Label("T2"));
    }

    [Fact]
    public void A_second_shop_removes_only_its_own_component_and_the_first_keeps_serving()
    {
        var host = _world.Start();
        var first = Shop;
        var holder = host.Scene.CreateObject("Second Shop");

        var second = holder.AddComponent<UpgradeManager>();
        // The duplicate is gone after one frame, while the object that held it stays, so other
        // components on such an object would survive.
        host.RunFrame();

        Assert.Same(first, UpgradeManager.Instance);
        Assert.False(second.Exists());
        Assert.True(holder.Exists());
        first.OpenUpgradeScreen();
        Assert.True(host.Shown("upgradeScreen"));
    }

    [Fact]
    public void A_shop_list_of_the_wrong_length_stops_the_load_naming_the_file_and_the_field()
    {
        var path = Path.Combine(_world.ContentRoot, "templates", "ui", "upgrade-shop.json");
        var text = File.ReadAllText(path);
        var spikes = System.Text.RegularExpressions.Regex.Match(text, @"""upgrade4Costs"": \[[^\]]*\]");
        // Makes sure the pattern found the list; otherwise the file would not get the short list
        // this test depends on.
        Assert.True(spikes.Success);
        File.WriteAllText(path, text.Replace(spikes.Value, "\"upgrade4Costs\": [50, 100, 150]"));

        var error = Assert.Throws<Quarry.Platform.Content.ContentException>(() => _world.Load());

        // The whole message is compared, so it must name the scene, the object's path, the field,
        // both counts and the template the object was copied from.
        Assert.Equal("scenes/Game.json: object 'HUD/UI/Upgrade Shop': field 'UpgradeManager.upgrade4Costs': needs 4 entries, has 3"
                     + " (in the copy of templates/ui/upgrade-shop.json)", error.Message);
    }
}
