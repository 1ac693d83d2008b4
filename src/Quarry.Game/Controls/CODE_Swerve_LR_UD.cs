using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Steers <see cref="player"/>'s rigid body over the ground with the pointer: a drag right moves it right, a drag up
/// the screen moves it forward, each speed easing towards the drag's; on release the body stops dead, fall included.
/// </summary>
public sealed class CODE_Swerve_LR_UD : Component, IContentChecked
{
    public float speedSideways;
    public float speedForward;
    public bool holding;
    public Vector3 pos1;
    public Vector3 pos2;
    public SceneObject? player;
    public RigidBody? playerRb;

    protected override void Start() => playerRb = player!.GetComponent<RigidBody>();

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        if (Input.GetPointerDown(primary))
        {
            pos1 = new Vector3(GameManager.GetMousePosition(Input), 0f);
            holding = true;
        }
        if (Input.GetPointer(primary) && holding)
        {
            var d = PointerMotion.Step(ref pos1, ref pos2, GameManager.GetMousePosition(Input));
            var v = playerRb!.Velocity;
            float t = PointerMotion.SwerveFactor(Time.DeltaTime);
            playerRb.Velocity = new Vector3(
                PointerMotion.Ease(v.X, -d.X * speedSideways, t), v.Y, PointerMotion.Ease(v.Z, -d.Y * speedForward, t));
        }
        if (Input.GetPointerUp(primary))
        {
            holding = false;
            playerRb!.Velocity = Vector3.Zero;
        }
    }

    public (string Field, string Problem)? CheckContent() => ControlledBody.Check(player);
}
