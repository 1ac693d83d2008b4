/*
 * Checks how input reported between frames turns into the down, held and up flags that one frame
 * shows. Tests feed host.Input, call RunFrame to make the reports visible, and then read the flags
 * as a triple. Two kinds of report behave differently: Set calls state a level, of which the last
 * before the frame counts, while Press and Release calls record events that survive even when they
 * cancel out. xUnit builds a new instance for each test case, so no input state carries over
 * between them.
 */
using System.Numerics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;

namespace Quarry.Platform.Tests.Input;

/// <summary>What a frame shows of the buttons, keys and pointer the source reported since the frame before.</summary>
public sealed class InputStateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GameHost Start()
    {
        // The scene has no objects; a running host is enough to advance the input frames.
        _world.Scene("empty", "[]");
        return _world.Start("empty");
    }

    private static (bool Down, bool Held, bool Up) Button(InputState input, int button) =>
        (input.GetPointerDown(button), input.GetPointer(button), input.GetPointerUp(button));

    private static (bool Down, bool Held, bool Up) Key(InputState input, Key key) =>
        (input.GetKeyDown(key), input.GetKey(key), input.GetKeyUp(key));

    [Theory]
    [InlineData(InputState.PrimaryButton)]
    [InlineData(InputState.SecondaryButton)]
    public void A_press_held_over_frames_goes_down_once_stays_held_and_goes_up_once(int button)
    {
        var host = Start();
        host.Input.SetPointerButton(button, true);
        host.RunFrame();
        // Down and held are both true in the first frame, and held is already false in the frame
        // that shows up.
        Assert.Equal((true, true, false), Button(host.Input, button));
        host.RunFrame();
        Assert.Equal((false, true, false), Button(host.Input, button));
        host.Input.SetPointerButton(button, false);
        host.RunFrame();
        Assert.Equal((false, false, true), Button(host.Input, button));
        host.RunFrame();
        Assert.Equal((false, false, false), Button(host.Input, button));
    }

    [Theory]
    [InlineData(InputState.PrimaryButton)]
    [InlineData(InputState.SecondaryButton)]
    public void A_click_shorter_than_a_frame_shows_down_held_and_up_in_its_one_frame(int button)
    {
        var host = Start();
        // The button ends up where it began, so comparing levels between frames would miss this
        // click; the recorded events make it visible.
        host.Input.PressPointerButton(button);
        host.Input.ReleasePointerButton(button);
        host.RunFrame();
        Assert.Equal((true, true, true), Button(host.Input, button));
        host.RunFrame();
        Assert.Equal((false, false, false), Button(host.Input, button));
        // 1 - button is the other of buttons 0 and 1, which must stay untouched.
        Assert.Equal((false, false, false), Button(host.Input, 1 - button));
    }

    [Fact]
    public void A_release_and_a_new_press_between_frames_show_both_and_the_button_stays_held()
    {
        var host = Start();
        host.Input.SetPointerButton(0, true);
        host.RunFrame();
        host.Input.ReleasePointerButton(0);
        host.Input.PressPointerButton(0);
        host.RunFrame();
        // Held is true because the press came last. In the next frame both edges are gone and the
        // hold remains.
        Assert.Equal((true, true, true), Button(host.Input, 0));
        host.RunFrame();
        Assert.Equal((false, true, false), Button(host.Input, 0));
    }

    [Fact]
    public void A_state_written_over_by_a_later_source_in_the_same_frame_is_no_press_or_release()
    {
        var host = Start();
        host.Input.SetPointerButton(0, true);
        host.RunFrame();
        // The window saw the mouse up; a player on top of it keeps its finger down.
        host.Input.SetPointerButton(0, false);
        // The last level, true, equals that of the frame before, so neither edge appears. In the
        // second half the last level is false after a held frame, which gives a plain release.
        host.Input.SetPointerButton(0, true);
        host.RunFrame();
        Assert.Equal((false, true, false), Button(host.Input, 0));
        host.Input.SetPointerButton(0, true);
        host.Input.SetPointerButton(0, false);
        host.RunFrame();
        Assert.Equal((false, false, true), Button(host.Input, 0));
    }

    [Fact]
    public void A_key_tapped_between_frames_is_seen_and_letting_everything_go_releases_what_was_held()
    {
        var host = Start();
        // The full name is needed because the helper method Key in this class hides the enum's
        // short name in expressions.
        host.Input.PressKey(Quarry.Platform.Input.Key.Space);
        host.Input.ReleaseKey(Quarry.Platform.Input.Key.Space);
        host.Input.SetKey(Quarry.Platform.Input.Key.A, true);
        host.RunFrame();
        Assert.Equal((true, true, true), Key(host.Input, Quarry.Platform.Input.Key.Space));
        Assert.True(host.Input.AnyKey);

        // Space was already up, so A is the key that shows a release. AnyKey is false in that same
        // frame, since it does not count keys being let go.
        host.Input.ReleaseAll();
        host.RunFrame();
        Assert.Equal((false, false, true), Key(host.Input, Quarry.Platform.Input.Key.A));
        Assert.False(host.Input.AnyKey);
    }

    [Fact]
    public void The_pointer_motion_axes_read_this_frame_motion_and_rest_when_the_pointer_does()
    {
        var host = Start();
        // This first frame sets the starting position, so that the next motion is exactly (30,
        // -20).
        host.Input.SetPointerPosition(new Vector2(100, 100));
        host.RunFrame();
        host.Input.SetPointerPosition(new Vector2(130, 80));
        host.RunFrame();
        Assert.Equal(new Vector2(130, 80), host.Input.PointerPosition);
        Assert.Equal(30 / InputState.PixelsPerAxisUnit, host.Input.GetAxis("Mouse X"));
        Assert.Equal(-20 / InputState.PixelsPerAxisUnit, host.Input.GetAxis("Mouse Y"));
        // No new position arrives before this frame, so the axes must fall back to zero instead of
        // repeating the last motion.
        host.RunFrame();
        Assert.Equal(0f, host.Input.GetAxis("Mouse X"));
        Assert.Equal(0f, host.Input.GetAxis("Mouse Y"));
    }
}
