namespace Quarry.Platform.Input;

/// <summary>A gamepad's buttons by place, whatever their labels: South is A on one pad and a cross on another.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Start, Select,
}
