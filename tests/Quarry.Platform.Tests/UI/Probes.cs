using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.UI;

/// <summary>A component whose public methods buttons call; it records each call.</summary>
public sealed class ClickLog : Component
{
    [Transient] public List<string> Calls { get; set; } = new();

    public void Hit() => Calls.Add($"{Name}.Hit");
    public void Take(int value) => Calls.Add($"{Name}.Take({value})");
    public void Take(string value) => Calls.Add($"{Name}.Take(\"{value}\")");
    public void Scale(float value) => Calls.Add($"{Name}.Scale({value})");
}

/// <summary>Steers the way the vehicles do, in the fixed step: records whether the press was the world's and the stick.</summary>
public sealed class SteeringProbe : Component
{
    private FloatingJoystick? _joystick;

    [Transient] public List<bool> FreePress { get; set; } = new();
    [Transient] public List<(float H, float V, bool Held)> Stick { get; set; } = new();

    protected override void Start() => _joystick = Scene.FindWithTag("Joystick")?.GetComponent<FloatingJoystick>();

    protected override void FixedUpdate()
    {
        FreePress.Add(Input.GetPointerFree(0));
        if (_joystick is not null) Stick.Add((_joystick.Horizontal, _joystick.Vertical, _joystick.IsHeld));
    }
}
