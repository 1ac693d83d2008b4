using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

// The pointer's share of the frame: which press the interface claims, the pressed look, and clicks.
public sealed partial class UISystem
{
    private Button? _pressed;

    /// <summary>Raised after any button of the scene was clicked by the pointer, for feedback such as a click sound.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The button held down by the current press, if it began on one that was interactable.</summary>
    public Button? PressedButton => _pressed;

    protected internal override void EarlyUpdate()
    {
        var input = Scene.Host.Input;
        const int primary = InputState.PrimaryButton;
        bool down = input.GetPointerDown(primary), up = input.GetPointerUp(primary);
        bool heldFree = !down && input.GetPointerFree(primary);
        if (down || up || _pressed is not null || heldFree) Walk(null, null);

        if (down) Press(input);
        else if (heldFree) CaptureUnderPanel(input);
        if (_pressed is not null) Follow(input, up);
        StepGamepad(input);
        for (int i = 0; i < _joysticks.Count; i++) _joysticks[i].Step(input, padFree: !PanelHasGamepad);
    }

    private void Click(Button button)
    {
        button.Click();
        ButtonClicked?.Invoke(button);
    }

    private void Press(InputState input)
    {
        var pointer = input.PointerPosition;
        // Later targets draw on top, so the last one under the pointer is the one pressed.
        for (int i = _pointerTargets.Count - 1; i >= 0; i--)
        {
            var (button, rect) = _pointerTargets[i];
            if (!rect.Contains(pointer)) continue;
            input.CapturePointer(InputState.PrimaryButton);
            if (button is { Interactable: true })
            {
                _pressed = button;
                button.IsPressed = true;
            }
            return;
        }
    }

    // A panel that opens under a press already steering the world takes the press: the joystick lets go rather than
    // being drawn over the panel, and nothing steers until the finger is lifted.
    private void CaptureUnderPanel(InputState input)
    {
        var pointer = input.PointerPosition;
        for (int i = 0; i < _pointerTargets.Count; i++)
        {
            var (button, rect) = _pointerTargets[i];
            if (button is not null || !rect.Contains(pointer)) continue;
            input.CapturePointer(InputState.PrimaryButton);
            return;
        }
    }

    private void Follow(InputState input, bool released)
    {
        var button = _pressed!;
        bool shown = button.Exists() && button.IsActiveAndEnabled && button.LaidOut == _layouts;
        bool over = shown && button.HitRect.Contains(input.PointerPosition);
        if (released || !shown || !input.GetPointer(InputState.PrimaryButton))
        {
            _pressed = null;
            button.IsPressed = false;
            if (released && over && button.Interactable) Click(button);
            return;
        }
        button.IsPressed = over;
    }
}
