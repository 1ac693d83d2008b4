using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>How the character and the vehicles find the one on-screen stick: by its object's tag.</summary>
public static class Joystick
{
    public const string Tag = "Joystick";

    public static FloatingJoystick Find(Scene scene) =>
        scene.FindWithTag(Tag)?.GetComponent<FloatingJoystick>() ?? throw new InvalidOperationException(Missing);

    private const string Missing = $"no active object tagged \"{Tag}\" carries a FloatingJoystick, so nothing can be steered";

    /// <summary>
    /// What the character and the vehicles look for by tag while they run, the stick and the camera rig, checked when
    /// the scene file is read: the first one missing, as a content problem; null when both are there.
    /// </summary>
    public static (string Field, string Problem)? CheckScene(SceneContent scene) =>
        scene.FindWithTag(Tag)?.GetComponent<FloatingJoystick>() is null ? ("joystick", Missing)
        : CameraFollow.MissingIn(scene) is { } rig ? ("camera rig", rig)
        : null;
}
