using System.Numerics;
using Quarry.Platform.Input;
using Raylib_cs;
using GamepadButton = Quarry.Platform.Input.GamepadButton;
using RaylibPadButton = Raylib_cs.GamepadButton;

namespace Quarry.Desktop.Window;

/// <summary>
/// Feeds the platform's input state from raylib: the mouse as the primary pointer, its right button as the secondary,
/// its wheel, the keys, and the first gamepad (its left stick and buttons by place).
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // Declared before the table that uses it: static fields start in the order they are written.
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();
    private const int Pad = 0;

    private static readonly (GamepadButton Button, RaylibPadButton Raylib)[] PadButtons =
    [
        (GamepadButton.South, RaylibPadButton.RightFaceDown), (GamepadButton.East, RaylibPadButton.RightFaceRight),
        (GamepadButton.West, RaylibPadButton.RightFaceLeft), (GamepadButton.North, RaylibPadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RaylibPadButton.LeftTrigger1), (GamepadButton.RightShoulder, RaylibPadButton.RightTrigger1),
        (GamepadButton.DpadUp, RaylibPadButton.LeftFaceUp), (GamepadButton.DpadDown, RaylibPadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RaylibPadButton.LeftFaceLeft), (GamepadButton.DpadRight, RaylibPadButton.LeftFaceRight),
        (GamepadButton.Start, RaylibPadButton.MiddleRight), (GamepadButton.Select, RaylibPadButton.MiddleLeft),
    ];

    public void Sample(InputState input, int frame)
    {
        int height = Raylib.GetScreenHeight();
        input.SetScreenSize(new Vector2(Raylib.GetScreenWidth(), height));
        var mouse = Raylib.GetMousePosition();
        // Raylib counts down from the top; the platform counts up from the bottom.
        input.SetPointerPosition(new Vector2(mouse.X, height - mouse.Y));
        input.SetPointerButton(InputState.PrimaryButton, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetPointerButton(InputState.SecondaryButton, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.TurnScrollWheel(Raylib.GetMouseWheelMove());
        SampleKeyTaps(input);
        foreach (var (key, raylib) in Keys) input.SetKey(key, Raylib.IsKeyDown(raylib));
        SampleGamepad(input);
    }

    // A key pressed and let go between two frames (a quick tap, or any tap in a slow frame) is already up again when
    // the keys' states are read; raylib's queue of presses still holds it, so the frame shows it went down and up.
    private static void SampleKeyTaps(InputState input)
    {
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
            foreach (var (key, raylib) in Keys)
            {
                if ((int)raylib != pressed) continue;
                input.PressKey(key);
                if (!Raylib.IsKeyDown(raylib)) input.ReleaseKey(key);
            }
    }

    private static void SampleGamepad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(Pad);
        // Raylib's stick counts down as positive; the platform's up is positive.
        input.SetGamepadStick(available
            ? new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY))
            : Vector2.Zero);
        foreach (var (button, raylib) in PadButtons) input.SetGamepadButton(button, available && Raylib.IsGamepadButtonDown(Pad, raylib));
    }

    internal static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = DigitNames[name[^1] - '0'];
            table.Add((key, Enum.Parse<KeyboardKey>(name)));
        }
        return table.ToArray();
    }
}
