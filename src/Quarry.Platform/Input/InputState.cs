using System.Numerics;

namespace Quarry.Platform.Input;

/// <summary>
/// What the player does this frame. An input source (the window, or a test script) writes the next state with the
/// Set methods, and may report presses and releases one by one with the Press and Release methods; the host commits
/// it at the start of the frame, so "down" and "up" mean: pressed or released since the last frame.
/// Pointer positions are pixels with the origin at the bottom-left, y up.
/// A press that lands on a user-interface control is captured by it until the button is released; steering reads
/// <see cref="GetPointerFree"/>, which leaves captured presses out.
/// </summary>
public sealed class InputState
{
    public const int PrimaryButton = 0;
    public const int SecondaryButton = 1;
    private const int ButtonCount = 3;

    /// <summary>Pixels of pointer motion that make one unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public const float PixelsPerAxisUnit = 10f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Switches _buttons = new(ButtonCount);
    private readonly Switches _keys = new(KeyCount);
    private readonly Switches _pad = new(PadButtonCount);
    private Vector2 _stickNext;
    private readonly bool[] _captured = new bool[ButtonCount];
    private Vector2 _pointerNext;
    private bool _pointerNextSet;
    private float _wheelNext;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1080, 1920);

    /// <summary>Notches the mouse wheel turned since the last frame, positive away from the player; zero without a wheel.</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>The gamepad's left stick, -1..1 each way, right and up positive; zero without a pad.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>Down now, or pressed since the last frame: a click shorter than a frame is held for that one frame.</summary>
    public bool GetPointer(int button) => _buttons.Held(button);

    /// <summary>Pressed since the last frame. A press and its release between two frames show both down and up.</summary>
    public bool GetPointerDown(int button) => _buttons.Down(button);

    /// <summary>Released since the last frame.</summary>
    public bool GetPointerUp(int button) => _buttons.Up(button);

    /// <summary>Held, and not captured by a user-interface control: the press belongs to the world.</summary>
    public bool GetPointerFree(int button) => _buttons.Held(button) && !_captured[button];

    public bool IsPointerCaptured(int button) => _captured[button];

    /// <summary>Claims the current press of a held button; the claim ends when the button is released.</summary>
    public void CapturePointer(int button)
    {
        if (_buttons.Held(button)) _captured[button] = true;
    }

    public bool GetKey(Key key) => _keys.Held((int)key);
    public bool GetKeyDown(Key key) => _keys.Down((int)key);
    public bool GetKeyUp(Key key) => _keys.Up((int)key);
    public bool AnyKey => _keys.Any;

    /// <summary>The stick is off centre or a gamepad button is down, or went up this frame.</summary>
    public bool GamepadInUse => GamepadStick != Vector2.Zero || _pad.Any || _pad.Masks().Up != 0;

    public bool GetGamepadButton(GamepadButton button) => _pad.Held((int)button);
    public bool GetGamepadButtonDown(GamepadButton button) => _pad.Down((int)button);
    public bool GetGamepadButtonUp(GamepadButton button) => _pad.Up((int)button);

    public void SetGamepadButton(GamepadButton button, bool held) => _pad.Set((int)button, held);

    public void SetGamepadStick(Vector2 stick) =>
        _stickNext = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;

    /// <summary>"Mouse X" and "Mouse Y": pointer motion this frame; other names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X / PixelsPerAxisUnit,
        "Mouse Y" => PointerDelta.Y / PixelsPerAxisUnit,
        _ => 0f,
    };

    public void SetPointerPosition(Vector2 pixels)
    {
        _pointerNext = pixels;
        _pointerNextSet = true;
    }

    /// <summary>A button's state as the coming frame starts; the last call before the frame wins.</summary>
    public void SetPointerButton(int button, bool held) => _buttons.Set(button, held);

    /// <summary>
    /// A press the source saw, in order with the releases: a click that began and ended between two frames is a press
    /// and a release, and the frame shows it went down, was held and went up.
    /// </summary>
    public void PressPointerButton(int button) => _buttons.Change(button, true);

    public void ReleasePointerButton(int button) => _buttons.Change(button, false);

    /// <summary>Wheel turns the source saw; they add up until the coming frame starts.</summary>
    public void TurnScrollWheel(float notches)
    {
        if (float.IsFinite(notches)) _wheelNext += notches;
    }

    /// <summary>A key's state as the coming frame starts; the last call before the frame wins.</summary>
    public void SetKey(Key key, bool held) => _keys.Set((int)key, held);

    /// <summary>A key press the source saw, in order with the releases, as <see cref="PressPointerButton"/>.</summary>
    public void PressKey(Key key) => _keys.Change((int)key, true);

    public void ReleaseKey(Key key) => _keys.Change((int)key, false);
    public void SetScreenSize(Vector2 pixels) => ScreenSize = pixels;

    /// <summary>Moves the pointer and sets the primary button in one call, as a finger does.</summary>
    public void SetTouch(Vector2 pixels, bool held)
    {
        SetPointerPosition(pixels);
        SetPointerButton(PrimaryButton, held);
    }

    /// <summary>The frame just committed, as a recording keeps it.</summary>
    public InputFrame Capture(float deltaTime)
    {
        var (buttons, buttonsDown, buttonsUp) = _buttons.Masks();
        var (keys, keysDown, keysUp) = _keys.Masks();
        var (pad, padDown, padUp) = _pad.Masks();
        return new InputFrame(deltaTime, PointerPosition, ScreenSize, buttons, buttonsDown, buttonsUp, keys, keysDown, keysUp,
            GamepadStick, pad, padDown, padUp, ScrollWheel);
    }

    /// <summary>Makes the coming frame show exactly what a recorded frame showed (the frame before it having been replayed too).</summary>
    public void Load(in InputFrame frame)
    {
        SetPointerPosition(frame.Pointer);
        ScreenSize = frame.Screen;
        _buttons.Load(frame.Buttons, frame.ButtonsDown, frame.ButtonsUp);
        _keys.Load(frame.Keys, frame.KeysDown, frame.KeysUp);
        _stickNext = frame.Stick;
        _pad.Load(frame.Pad, frame.PadDown, frame.PadUp);
        _wheelNext = frame.Wheel;
    }

    public void ReleaseAll()
    {
        _buttons.ReleaseAll();
        _keys.ReleaseAll();
        _pad.ReleaseAll();
        _stickNext = Vector2.Zero;
        _wheelNext = 0;
    }

    internal void Commit()
    {
        // A capture lasts until its press is released (in the frame gone, or since it); a new press starts free.
        for (int i = 0; i < ButtonCount; i++) _captured[i] &= _buttons.Final(i) && !_buttons.ReleasePending(i);
        _buttons.Commit();
        _keys.Commit();
        _pad.Commit();
        GamepadStick = _stickNext;
        ScrollWheel = _wheelNext;
        _wheelNext = 0;
        var previous = PointerPosition;
        if (_pointerNextSet) PointerPosition = _pointerNext;
        PointerDelta = PointerPosition - previous;
        _pointerNextSet = false;
    }
}
