/*
 * Plays one long session through gamepad input alone, in the order a player would meet things:
 * board the crane, grind a wall, leave, open and close the map, buy an upgrade, pause and resume.
 * Each part starts from the state the one before it left, so the order matters. Stick and button
 * states stay set until changed, which is why the stick is zeroed and South released between
 * parts. Only the coins are set directly, to make a purchase possible.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Experience;
using Quarry.Game.Tests.Upgrades;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.Experience;

/// <summary>The first level played on a gamepad alone: stick, South, East, shoulders, d-pad and Start.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_stick_walks_south_grinds_east_leaves_the_shoulders_open_panels_the_dpad_buys_and_start_pauses()
    {
        var host = _world.Start();
        var game = GameManager.Instance!;

        // Up and to the left is the way to the crane's door.
        host.Input.SetGamepadStick(Vector2.Normalize(new Vector2(-1, 1)));
        // The limit of 240 frames keeps a wrong direction from looping forever. The assertion
        // after the loop tells whether the crane was reached or the frames ran out.
        for (int frame = 0; frame < 240 && host.Player().vehicle != PlayerSpecial.Vehicle.Crane; frame++) host.RunFrame();
        Assert.Equal(PlayerSpecial.Vehicle.Crane, host.Player().vehicle);

        // South alone holds the screen: the blades spin up with the crane standing.
        host.Input.SetGamepadStick(Vector2.Zero);
        // Read before South goes down, so the comparison below measures the button's effect and
        // not the speed the blades idle at.
        float idle = host.Crane().currentBladeSpeed;
        host.Input.SetGamepadButton(GamepadButton.South, true);
        host.RunSeconds(0.5f);
        Assert.True(host.Crane().currentBladeSpeed > idle, "South held spins the blades up");
        // With the stick as well, the crane drives to the wall and grinds it: the stick's right is the world's +x, up +z.
        var wall = host.Scene.FindObjectsByName("Meadow Wall 2").Single().Node.Position;
        // South is still held from above, so the crane drives with its blades spinning. The loop
        // ends on the first progress, or after 1800 frames, when the assertion below fails with
        // its message.
        for (int frame = 0; frame < 1800 && game.ls!.currentProgress == 0; frame++)
        {
            var crane = host.Crane().Node.Position;
            // Aims again each frame from the crane's current position, so drift or a bump does not
            // send it past the wall. A wall 3 to the right and 4 up gives the stick (0.6, 0.8), a
            // full push.
            host.Input.SetGamepadStick(Vector2.Normalize(new Vector2(wall.X - crane.X, wall.Z - crane.Z)));
            host.RunFrame();
        }
        Assert.True(game.ls!.currentProgress > 0, "the crane ground no rock");
        host.Input.SetGamepadStick(Vector2.Zero);
        host.Input.SetGamepadButton(GamepadButton.South, false);
        // The vehicle has to settle before it can be left, so East is not pressed straight after
        // driving.
        host.RunSeconds(0.3f);

        Tap(host, GamepadButton.East);
        Assert.Equal(PlayerSpecial.Vehicle.OnFoot, host.Player().vehicle);

        Tap(host, GamepadButton.LeftShoulder);
        Assert.True(UIManager.Instance!.mapObj!.ActiveSelf);
        // East means back: it left the crane above, and here and in the shop it closes the open
        // panel. The map needs a moment to close.
        Tap(host, GamepadButton.East);
        host.RunSeconds(0.3f);
        Assert.False(UIManager.Instance.mapObj.ActiveSelf);

        game.totalCoin = 10_000;
        host.RunFrame();
        Tap(host, GamepadButton.RightShoulder);
        Assert.True(Shopping.Shop.upgradeScreen!.ActiveSelf);
        var ui = host.Scene.GetSystem<UISystem>();
        Tap(host, GamepadButton.DpadDown);
        // The first press down gives focus to some button, and the second must move it to a
        // different one.
        var first = ui.FocusedButton;
        Assert.NotNull(first);
        Tap(host, GamepadButton.DpadDown);
        Assert.NotSame(first, ui.FocusedButton);
        // Walks down the list for at most 12 presses. Having no focused button, or one without an
        // id, counts as not there yet, because the comparison with true fails on null.
        for (int press = 0; press < 12 && ui.FocusedButton?.Object.Id?.StartsWith("buyButton") != true; press++) Tap(host, GamepadButton.DpadDown);
        Assert.StartsWith("buyButton", ui.FocusedButton!.Object.Id);
        // Any drop in coins proves a purchase, so the test does not depend on a price or on which
        // upgrade has the focus.
        int coins = game.totalCoin;
        Tap(host, GamepadButton.South);
        Assert.True(game.totalCoin < coins, $"South on '{ui.FocusedButton.Object.Id}' bought nothing");
        Tap(host, GamepadButton.East);
        Assert.False(Shopping.Shop.upgradeScreen.ActiveSelf);

        var menu = host.Scene.FindAll<PauseMenu>().Single();
        Tap(host, GamepadButton.Start);
        Assert.True(menu.IsPaused);
        Tap(host, GamepadButton.Start);
        Assert.False(menu.IsPaused);
    }

    private static void Tap(GameHost host, GamepadButton button)
    {
        // A frame runs with the button down and another with it up, so both changes are seen and
        // the next tap of the same button counts as a new press.
        host.Input.SetGamepadButton(button, true);
        host.RunFrame();
        host.Input.SetGamepadButton(button, false);
        host.RunFrame();
    }
}
