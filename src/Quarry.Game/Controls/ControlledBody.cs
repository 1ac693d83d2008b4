using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>What the body-moving templates need wired: a player that has a rigid body to move.</summary>
internal static class ControlledBody
{
    public static (string Field, string Problem)? Check(SceneObject? player) =>
        player is null ? ("player", "the control needs the object it moves")
        : player.GetComponent<RigidBody>() is null ? ("player", $"'{player.Path}' has no RigidBody to move")
        : null;
}
