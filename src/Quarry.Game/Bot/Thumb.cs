using System.Numerics;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Bot;

/// <summary>
/// The bot's one finger on the touch screen: it holds the floating joystick mid-screen and drags it, or taps a button
/// where it is drawn (down one frame, up the next). It stays where it was left from frame to frame, whatever a real
/// mouse under it does.
/// </summary>
internal sealed class Thumb
{
    private const float ReferenceHeight = 1920f;
    private const float ReferenceStickRadius = 150f;

    private Vector2 _at;
    private bool _down;
    private bool _holding;
    private bool _tapping;

    /// <summary>True in the frame after a tap went down: that frame lifts it and does nothing else.</summary>
    public bool Tapping => _tapping;

    /// <summary>Puts the thumb back where it was, over whatever the window's mouse wrote this frame.</summary>
    public void Restore(InputState input) => input.SetTouch(_at, _down);

    /// <summary>The thumb at this share of the stick's reach in this direction (world +Z is the stick's up); the
    /// first frame of a hold only puts it down mid-screen.</summary>
    public void Hold(InputState input, Vector2 direction, float share)
    {
        var middle = input.ScreenSize / 2f;
        if (!_holding)
        {
            Touch(input, middle, true);
            _holding = true;
            return;
        }
        float length = direction.Length();
        var stick = length < 1e-3f ? Vector2.Zero : direction / length * share;
        Touch(input, middle + stick * StickRadius(input), true);
    }

    public void Lift(InputState input)
    {
        if (!_holding) return;
        Touch(input, input.ScreenSize / 2f, false);
        _holding = false;
    }

    /// <summary>A new scene has a new joystick: the next hold starts with a fresh press.</summary>
    public void Forget() => _holding = false;

    /// <summary>Presses the middle of an interface element; something that is not one on screen (content may wire
    /// anything as a button) is not pressed.</summary>
    public void Tap(InputState input, SceneNode button)
    {
        if (button.Object.GetComponent<RectNode>() is not { } node) return;
        var rect = node.ScreenRect;
        Touch(input, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), true);
        _tapping = true;
    }

    public void FinishTap(InputState input)
    {
        Touch(input, _at, false);
        _tapping = false;
    }

    private void Touch(InputState input, Vector2 at, bool down)
    {
        (_at, _down) = (at, down);
        input.SetTouch(at, down);
    }

    private static float StickRadius(InputState input) => ReferenceStickRadius * input.ScreenSize.Y / ReferenceHeight;
}
