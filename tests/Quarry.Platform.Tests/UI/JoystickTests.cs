/*
 * Drives a floating joystick with pointer drags and keys and checks its value, knob, visibility
 * and draw commands. Start loads the stick beside a SteeringProbe and runs one frame before
 * handing both back, so input is sent to a running scene. Input must be followed by a frame before
 * the stick is read; tests that set keys run it themselves. Pointer positions and the knob have y
 * running up, while draw commands have it running down.
 */
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.UI;

public sealed class JoystickTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // Radius 100 canvas units, dead zone 0.1; on a 1080 x 1920 screen a canvas unit is a pixel.
    private (GameHost Host, FloatingJoystick Stick) Start(float screenWidth = 1080, float screenHeight = 1920)
    {
        _world.Scene("stick", """
            [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Stick", "tag": "Joystick", "components": [ { "type": "FloatingJoystick", "Radius": 100, "DeadZone": 0.1 } ] } ] },
              { "name": "Driver", "components": [ { "type": "SteeringProbe" } ] } ]
            """);
        var host = _world.Host();
        // Set before the load, so the canvas has its scale from the first frame.
        host.Input.SetScreenSize(new Vector2(screenWidth, screenHeight));
        host.LoadScene("stick");
        host.RunFrame(Pointer.Frame);
        return (host, host.Scene.FindWithTag("Joystick")!.GetComponent<FloatingJoystick>()!);
    }

    /// <summary>
    /// Past the dead zone the value is (distance / radius - 0.1) / 0.9, so it climbs from 0 at the
    /// dead zone's edge to 1 at the rim. Half the radius gives 0.4 / 0.9, about 0.444. The far drag
    /// is (300, 400), 500 long, so it is cut to (60, 80) and the knob stops at (560, 580). The last
    /// drag is about 7 long, under the dead zone's 10: the value is zero, yet the knob still moves.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2> Drags => new()
    {
        // drag from (500, 500) to ..., expected (Horizontal, Vertical), expected knob
        { "right by the radius", new(600, 500), new(1, 0), new(600, 500) },
        { "up by half the radius", new(500, 550), new(0, (0.5f - 0.1f) / 0.9f), new(500, 550) },
        { "left and down to the rim", new(440, 420), new(-0.6f, -0.8f), new(440, 420) },
        { "far beyond the radius", new(800, 900), new(0.6f, 0.8f), new(560, 580) },
        { "inside the dead zone", new(505, 495), new(0, 0), new(505, 495) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_knob_follows_the_drag_within_the_radius(string drag, Vector2 to, Vector2 value, Vector2 knob)
    {
        var (host, stick) = Start();
        new Pointer(host).Down(500, 500).Drag(to.X, to.Y);

        Assert.True(stick.IsVisible, drag);
        Assert.Equal(value.X, stick.Horizontal, 4);
        Assert.Equal(value.Y, stick.Vertical, 4);
        Assert.Equal(knob.X, stick.Knob.X, 3);
        Assert.Equal(knob.Y, stick.Knob.Y, 3);
        // The small margin allows for float rounding at the rim.
        Assert.True(stick.Direction.Length() <= 1.0001f);
    }

    [Fact]
    public void Release_brings_it_back_to_zero_and_hides_it()
    {
        var (host, stick) = Start();
        new Pointer(host).Down(500, 500).Drag(600, 500).Up();

        Assert.Equal((0f, 0f), (stick.Horizontal, stick.Vertical));
        Assert.False(stick.IsVisible);
        Assert.False(stick.IsHeld);
        var seen = host.Scene.FindFirst<SteeringProbe>()!.Stick;
        // Counts from the end, so whatever the probe recorded before the drag doesn't matter.
        Assert.Equal((1f, 0f, true), seen[^2]); // the drag reached the fixed step that steers
        Assert.Equal((0f, 0f, false), seen[^1]);
    }

    [Fact]
    public void The_radius_is_in_canvas_units_so_it_shrinks_with_the_window()
    {
        var (host, stick) = Start(540, 960); // half the reference: 100 units are 50 pixels
        new Pointer(host).Down(200, 200).Drag(250, 200);

        Assert.Equal(1f, stick.Horizontal, 4);
        // This Pointer has no Down of its own: the drag continues the press made at 200 by the
        // first one, so the offset is 25 of 50 pixels.
        new Pointer(host).Drag(225, 200);
        Assert.Equal((0.5f - 0.1f) / 0.9f, stick.Horizontal, 4);
    }

    /// <summary>
    /// Two keys at right angles are scaled to length 1, about 0.707 on each axis, so a diagonal is
    /// no faster than a straight line. Opposite keys cancel to zero but still count as holding.
    /// </summary>
    public static TheoryData<Key[], float, float> ArrowKeys => new()
    {
        { [Key.Right], 1, 0 },
        { [Key.Left], -1, 0 },
        { [Key.Up], 0, 1 },
        { [Key.Down, Key.Left], -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { [Key.Left, Key.Right], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(ArrowKeys))]
    public void The_arrow_keys_drive_it_and_count_as_holding_the_screen(Key[] keys, float horizontal, float vertical)
    {
        var (host, stick) = Start();
        foreach (var key in keys) host.Input.SetKey(key, true);
        host.RunFrame(Pointer.Frame);

        Assert.Equal(horizontal, stick.Horizontal, 4);
        Assert.Equal(vertical, stick.Vertical, 4);
        Assert.True(stick.IsHeld);
        // Keys have no press position, so the stick stays hidden while they drive it.
        Assert.False(stick.IsVisible);

        host.Input.ReleaseAll();
        host.RunFrame(Pointer.Frame);
        Assert.Equal((0f, 0f, false), (stick.Horizontal, stick.Vertical, stick.IsHeld));
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.A)]
    [InlineData(Key.S)]
    [InlineData(Key.D)]
    public void Letter_keys_leave_it_alone(Key key)
    {
        var (host, stick) = Start();
        host.Input.SetKey(key, true);
        host.RunFrame(Pointer.Frame);

        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void It_draws_above_the_canvas_where_the_press_went_down()
    {
        var (host, _) = Start();
        new Pointer(host).Down(500, 500).Drag(600, 500);
        var list = new UIDrawList();
        host.Scene.GetSystem<UISystem>().BuildDrawList(list, ApproximateTextMeasurer.Instance);

        var commands = list.Commands.ToArray();
        // The first command is a square of twice the radius around the press, and the second is
        // centred on the knob, so the knob paints on top.
        Assert.Equal(2, commands.Length);
        // Screen y runs down in draw commands: the press at y 500 (up) is at 1920 - 500.
        Assert.Equal(new UIRect(400, 1320, 200, 200), commands[0].Rect);
        Assert.Equal(new Vector2(600, 1420), commands[1].Rect.Centre);
    }
}
