using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>How the character and the vehicles find the one on-screen stick: by its object's tag.</summary>
public static class Joystick
{
    public const string Tag = "Joystick";

    public static FloatingJoystick Find(Scene scene) =>
        scene.FindWithTag(Tag)?.GetComponent<FloatingJoystick>()
        ?? throw new InvalidOperationException($"no active object tagged \"{Tag}\" carries a FloatingJoystick, so nothing can be steered");
}
