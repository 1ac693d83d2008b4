using System.Numerics;

namespace Quarry.Platform.Input;

/// <summary>
/// One frame's input exactly as the game saw it, for recording a run and playing it back: the frame's length, the
/// pointer and screen in pixels, and each row of switches as three bit masks (down at the frame's end, pressed during
/// it, released during it; bit i is button i, key i, or gamepad button i), the gamepad's stick and the mouse wheel's
/// turn in notches.
/// </summary>
public readonly record struct InputFrame(
    float DeltaTime,
    Vector2 Pointer,
    Vector2 Screen,
    ulong Buttons, ulong ButtonsDown, ulong ButtonsUp,
    ulong Keys, ulong KeysDown, ulong KeysUp,
    Vector2 Stick,
    ulong Pad, ulong PadDown, ulong PadUp,
    float Wheel);
