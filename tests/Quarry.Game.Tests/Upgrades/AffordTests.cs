/*
 * Checks that a buy button's tint tells the truth about the press, and what a refused press shows.
 * ShopAt puts the player a chosen number of coins away from a track's first price and opens the
 * tab that holds it. The tint is refreshed as frames run, so the tests run a frame between
 * changing the coins and reading the look. The last test walks the character into the upgrade zone
 * with the finger held down, to check that the panel takes the press over from the joystick.
 */
using System.Numerics;
using Quarry.Game.Tests.Loop;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Game.Upgrades;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;
using static Quarry.Game.Tests.Upgrades.Shopping;

namespace Quarry.Game.Tests.Upgrades;

/// <summary>What a player sees before and after pressing a buy button: whether the step is in reach, and why not.</summary>
public sealed class AffordTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An offset of -1 is one coin short, 0 is exactly the price and 1 is one coin over; the price
    /// is handed back for tests that change the coins later.
    /// </summary>
    private static GameHost ShopAt(GameWorld world, Track track, int coinsOverPrice, out int price)
    {
        var host = world.Load();
        price = track.Prices(Shop)[0];
        host.RunFrame();
        Manager.totalCoin = price + coinsOverPrice;
        Shop.OpenUpgradeScreen();
        if (track.Section == "truckSection") Shop.ToTheTruckSection();
        host.RunFrame();
        return host;
    }

    private static bool LooksBuyable(GameHost host, Track track) => host.Get<Button>(track.Button).Tint == Color.White;

    public static TheoryData<string, int, bool> Reach()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var track in Track.ByKey.Values)
        {
            data.Add(track.Key, -1, false);
            // Exactly the price is the one case where the tracks differ: a track that pays above
            // the price refuses 100 coins for a price of 100 and takes 101.
            data.Add(track.Key, 0, !track.PaysAbovePrice);
            data.Add(track.Key, 1, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Reach))]
    public void A_buy_button_looks_buyable_exactly_when_its_tracks_own_rule_lets_the_press_buy(string key, int coinsOverPrice, bool buys)
    {
        var track = Track.ByKey[key];
        var host = ShopAt(_world, track, coinsOverPrice, out _);

        Assert.Equal(buys, LooksBuyable(host, track));
        host.Press(track.Button);
        host.RunFrames(10);
        // One set of coins is held against the tint, the purchase and the note, so a button that
        // looks buyable but refuses, or the reverse, fails here.
        Assert.Equal(buys ? 1 : 0, track.Index(Shop));
        Assert.Equal(!buys, host.Shown("shopNote"));
    }

    [Fact]
    public void The_look_follows_the_coins_as_they_come_and_go()
    {
        // Track 2 sells at exactly the price, so going from one coin short to the price is enough
        // to turn the look.
        var track = Track.ByKey["2"];
        var host = ShopAt(_world, track, -1, out int price);
        Assert.False(LooksBuyable(host, track));

        Manager.totalCoin = price;
        host.RunFrame();
        Assert.True(LooksBuyable(host, track));

        Manager.totalCoin = 0;
        host.RunFrame();
        Assert.False(LooksBuyable(host, track));
    }

    [Fact]
    public void A_refused_press_shakes_the_button_and_shows_not_enough_coins_which_goes_away_by_itself()
    {
        var track = Track.ByKey["T1"];
        // T1 needs more than its price, so exactly the price already gets refused.
        var host = ShopAt(_world, track, 0, out _);
        var button = host.Object(track.Button).Node;
        var rest = button.LocalPosition;

        host.Press(track.Button);
        var note = host.Object("shopNote");
        Assert.True(note.ActiveSelf);
        Assert.Equal("Not enough coins", note.Node.GetChild(0).Object.GetComponent<TextLabel>()!.Text);
        var swing = new List<float>();
        // The offset from rest is sampled before each frame. The largest sample proves the shake,
        // and the exact comparison afterwards proves that no drift is left behind.
        for (int frame = 0; frame < 40; frame++)
        {
            swing.Add(MathF.Abs(button.LocalPosition.X - rest.X));
            host.RunFrame();
        }
        Assert.True(swing.Max() > 3f, $"the button shook, by at most {swing.Max()}");
        Assert.Equal(rest, button.LocalPosition);

        host.RunSeconds(1.5f);
        Assert.False(note.ActiveSelf);
        Assert.Equal(0, track.Index(Shop));
    }

    [Fact]
    public void Walking_into_the_upgrade_zone_with_the_finger_down_hands_the_press_to_the_panel_and_hides_the_joystick()
    {
        var host = _world.Start();
        var player = host.Player();
        var zone = host.Scene.FindWithTag("UpgradeTrigger")!.Node.Position;
        player.Node.Position = zone + new Vector3(0, 0.05f, -5f);
        host.RunFrame();
        var stick = Joystick.Find(host.Scene);

        // The finger goes down first and moves a frame later, because the stick's push is measured
        // from where the press began.
        host.Input.SetTouch(Driving.ScreenMiddle, true);
        host.RunFrame();
        host.Input.SetTouch(Driving.ScreenMiddle + new Vector2(0, 1) * Driving.StickRadius, true);
        // The walk ends as soon as the panel shows; 240 frames is the limit that keeps a failed
        // walk from looping forever.
        for (int frame = 0; frame < 240 && !host.Shown("upgradeScreen"); frame++) host.RunFrame();
        Assert.True(host.Shown("upgradeScreen"));
        host.RunFrames(2);
        // Measured after two frames of settling. The finger stays down and pushed for the next 30
        // frames, so a stick that still steered would carry the character beyond 0.3.
        var stopped = player.Node.Position;
        host.RunFrames(30);

        Assert.False(stick.IsVisible, "the joystick is not drawn over the panel");
        Assert.False(stick.IsHeld);
        Assert.True(host.Shown("upgradeScreen"), "the character stays in the zone");
        Assert.True(Vector3.Distance(stopped, player.Node.Position) < 0.3f, $"the character stopped: {stopped} to {player.Node.Position}");
        host.Release();
        host.RunFrame();
    }
}
