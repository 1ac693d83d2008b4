/*
 * Checks who owns a press: the interface, which clicks buttons, or the world, which steers through
 * the joystick. Start builds a scene with one button, a FloatingJoystick, a ClickLog that the
 * button calls, and a SteeringProbe that records in each fixed step whether the press was free.
 * Tests move a Pointer, which runs a frame per call, then read the log, the probe and the stick.
 * Some build their own scene for overlapping buttons or a blocking panel. ButtonLookTests checks
 * how the button's state tints its image.
 */
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.UI;

/// <summary>Presses on controls belong to the interface; presses elsewhere steer and bring up the joystick.</summary>
public sealed class PointerCaptureTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A 300 x 120 button in the middle of a 1080 x 1920 screen: x 390..690, y 900..1020 (y up).
    private GameHost Start(bool interactable = true, bool buttonActive = true)
    {
        // The button finds its target by the id "logic" and the method by its name, so renaming
        // ClickLog.Hit or that id breaks the click without a compile error. The flags are written
        // as lower-case literals because C# would print True and False, which are not JSON.
        _world.Scene("hud", $$"""
            [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Start", "active": {{(buttonActive ? "true" : "false")}}, "components": [
                  { "type": "RectNode", "Size": [300, 120] },
                  { "type": "Image", "Color": "#3366CC" },
                  { "type": "Button", "Interactable": {{(interactable ? "true" : "false")}},
                    "OnClick": [ { "Target": { "ref": "logic" }, "Method": "Hit" } ] } ] },
                { "name": "Stick", "tag": "Joystick", "components": [ { "type": "FloatingJoystick" } ] } ] },
              { "id": "logic", "name": "Logic", "components": [ { "type": "ClickLog" }, { "type": "SteeringProbe" } ] } ]
            """);
        var host = _world.Start("hud");
        // One frame runs before any press, so the components have started and the probe has looked
        // up the joystick. It also leaves an entry without a press in the probe's lists, which is
        // why tests for a free press read the last entry.
        host.RunFrame(Pointer.Frame);
        return host;
    }

    private static ClickLog Log(GameHost host) => host.Scene.FindFirst<ClickLog>()!;
    private static SteeringProbe Probe(GameHost host) => host.Scene.FindFirst<SteeringProbe>()!;
    private static FloatingJoystick Stick(GameHost host) => host.Scene.FindWithTag("Joystick")!.GetComponent<FloatingJoystick>()!;

    /// <summary>
    /// The drag to (600, 1000) stays within the button, so the release still counts as a click.
    /// Nothing may be logged before that release, and the probe must have seen a resting stick in
    /// every recorded step.
    /// </summary>
    [Fact]
    public void A_press_on_a_button_clicks_it_on_release_and_never_steers()
    {
        var host = Start();
        var pointer = new Pointer(host).Down(540, 960);

        Assert.True(host.Input.IsPointerCaptured(0));
        Assert.False(Stick(host).IsVisible);
        pointer.Drag(600, 1000);
        Assert.Empty(Log(host).Calls);

        pointer.Up();
        Assert.Equal(["Logic.Hit"], Log(host).Calls);
        Assert.All(Probe(host).FreePress, free => Assert.False(free));
        Assert.All(Probe(host).Stick, s => Assert.Equal((0f, 0f, false), s));
    }

    /// <summary>
    /// Press and release both arrive before the frame runs, so the button is already up when the
    /// interface first looks. The click must still be made, and the capture must not linger and
    /// swallow the next press.
    /// </summary>
    [Fact]
    public void A_click_on_a_button_shorter_than_a_frame_still_clicks_it_and_the_next_press_is_free()
    {
        var host = Start();
        host.Input.SetPointerPosition(new Vector2(540, 960));
        host.Input.PressPointerButton(0);
        host.Input.ReleasePointerButton(0);
        host.RunFrame(Pointer.Frame);
        Assert.Equal(["Logic.Hit"], Log(host).Calls);

        new Pointer(host).Down(300, 500);
        Assert.False(host.Input.IsPointerCaptured(0));
    }

    /// <summary>
    /// The point (300, 500) is left of the button's edge at 390 and below its bottom at 900. The
    /// joystick takes its origin from where the finger lands.
    /// </summary>
    [Fact]
    public void A_press_beside_the_button_shows_the_joystick_there_and_steers()
    {
        var host = Start();
        var pointer = new Pointer(host).Down(300, 500);

        var stick = Stick(host);
        Assert.False(host.Input.IsPointerCaptured(0));
        Assert.True(stick.IsVisible);
        Assert.Equal(new Vector2(300, 500), stick.Origin);
        Assert.True(Probe(host).FreePress[^1]);

        pointer.Up();
        Assert.Empty(Log(host).Calls);
        Assert.False(stick.IsVisible);
    }

    /// <summary>
    /// A disabled button still takes the press: no click is logged, but the joystick stays hidden
    /// and the world never sees the press as free.
    /// </summary>
    [Fact]
    public void A_button_that_is_not_interactable_clicks_nothing_and_lets_nothing_through()
    {
        var host = Start(interactable: false);
        new Pointer(host).Down(540, 960).Drag(560, 960).Up();

        Assert.Empty(Log(host).Calls);
        Assert.False(Stick(host).IsVisible);
        Assert.DoesNotContain(true, Probe(host).FreePress);
        Assert.Null(host.Scene.GetSystem<UISystem>().PressedButton);
    }

    /// <summary>
    /// Presses the same point as the click test, but with the button inactive, so the press goes
    /// through to the joystick.
    /// </summary>
    [Fact]
    public void A_hidden_button_is_not_there_for_the_pointer()
    {
        var host = Start(buttonActive: false);
        new Pointer(host).Down(540, 960);

        Assert.True(Stick(host).IsVisible);
        Assert.True(Probe(host).FreePress[^1]);
        // A new Pointer works here because it keeps no position of its own: Up without arguments
        // releases at the host's current pointer position.
        new Pointer(host).Up();
        Assert.Empty(Log(host).Calls);
    }

    /// <summary>
    /// Being pressed and being captured are separate: leaving the rectangle clears IsPressed at
    /// once, yet the press stays with the interface until release, so the joystick must not appear
    /// at (100, 100).
    /// </summary>
    [Fact]
    public void Sliding_off_the_button_before_release_cancels_the_click_and_the_press_stays_the_interfaces()
    {
        var host = Start();
        var button = host.Scene.FindFirst<Button>()!;
        var pointer = new Pointer(host).Down(540, 960);
        Assert.True(button.IsPressed);

        pointer.Drag(100, 100);
        Assert.False(button.IsPressed);
        Assert.False(Stick(host).IsVisible);
        pointer.Up();

        Assert.Empty(Log(host).Calls);
        Assert.DoesNotContain(true, Probe(host).FreePress);
    }

    [Fact]
    public void The_capture_ends_with_the_press()
    {
        var host = Start();
        new Pointer(host).Tap(540, 960).Down(200, 200);

        Assert.False(host.Input.IsPointerCaptured(0));
        Assert.True(host.Input.GetPointerFree(0));
        Assert.True(Stick(host).IsVisible);
    }

    /// <summary>
    /// Both buttons are centred on (540, 960). The first tap lies in both, and the later sibling,
    /// Over, must take it. The second, at x 690, is outside Over (440..640) but inside Under
    /// (340..740).
    /// </summary>
    [Fact]
    public void Of_two_overlapping_buttons_the_one_drawn_on_top_takes_the_press()
    {
        _world.Scene("stack", """
            [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Under", "components": [ { "type": "RectNode", "Size": [400, 400] },
                  { "type": "Button", "OnClick": [ { "Target": { "ref": "under" }, "Method": "Hit" } ] } ] },
                { "name": "Over", "components": [ { "type": "RectNode", "Size": [200, 200] },
                  { "type": "Button", "OnClick": [ { "Target": { "ref": "over" }, "Method": "Hit" } ] } ] } ] },
              { "id": "under", "name": "Under", "components": [ { "type": "ClickLog" } ] },
              { "id": "over", "name": "Over", "components": [ { "type": "ClickLog" } ] } ]
            """);
        var host = _world.Start("stack");

        new Pointer(host).Tap(540, 960).Tap(540 + 150, 960);

        // Sorting makes the check independent of the order in which FindAll returns the logs.
        // Exactly two entries also show that the first tap did not click both buttons.
        var logs = host.Scene.FindAll<ClickLog>().SelectMany(l => l.Calls);
        Assert.Equal(["Over.Hit", "Under.Hit"], logs.Order());
    }

    /// <summary>
    /// The panel's anchors stretch it over the lower half, y 0 to 960, so y 400 is blocked and y
    /// 1500 is not.
    /// </summary>
    [Fact]
    public void A_blocking_panel_keeps_presses_from_the_world_without_being_a_control()
    {
        _world.Scene("modal", """
            [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Panel", "components": [ { "type": "RectNode", "AnchorMin": [0, 0], "AnchorMax": [1, 0.5], "Size": [0, 0] },
                  { "type": "Image", "BlocksPointer": true } ] },
                { "name": "Stick", "tag": "Joystick", "components": [ { "type": "FloatingJoystick" } ] } ] } ]
            """);
        var host = _world.Start("modal");
        var stick = Stick(host);

        new Pointer(host).Down(540, 400);
        Assert.False(stick.IsVisible);
        // The release comes first so that the second Down is a new press; otherwise it would
        // continue the blocked one.
        new Pointer(host).Up().Down(540, 1500);
        Assert.True(stick.IsVisible);
    }
}

/// <summary>
/// Checks that the button multiplies its state colour into the image's own colour, channel by
/// channel, and that the plain colour returns when the finger slides off.
/// </summary>
public sealed class ButtonLookTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_image_darkens_while_pressed_and_fades_when_not_interactable()
    {
        _world.Scene("look", UIScenes.Canvas("""
            { "name": "Buy", "components": [ { "type": "RectNode", "Size": [300, 120] }, { "type": "Image", "Color": [0.5, 1, 1, 1] },
              { "type": "Button", "PressedColor": [0.5, 0.5, 0.5, 1], "DisabledColor": [1, 1, 1, 0.25] } ] }
            """));
        var host = _world.Start("look");
        // Builds a fresh draw list on each call, so it shows the current state. The button's image
        // is the only thing drawn and is therefore command 0.
        Quarry.Platform.Graphics.Color Shown() => UIScenes.Draw(host).Commands[0].Color;

        Assert.Equal(new(0.5f, 1, 1, 1), Shown());
        var pointer = new Pointer(host).Down(540, 960);
        // Red is 0.5 x 0.5 = 0.25, and green and blue are 1 x 0.5 = 0.5. These fractions are exact
        // in binary, so no tolerance is needed.
        Assert.Equal(new(0.25f, 0.5f, 0.5f, 1), Shown());
        pointer.Drag(100, 100);
        Assert.Equal(new(0.5f, 1, 1, 1), Shown());
        pointer.Up();

        host.Scene.FindFirst<Button>()!.Interactable = false;
        Assert.Equal(new(0.5f, 1, 1, 0.25f), Shown());
    }
}
