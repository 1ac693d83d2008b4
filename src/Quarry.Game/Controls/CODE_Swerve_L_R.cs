using System.Numerics;
using Quarry.Game.Core;
using Quarry.Platform.Content;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Controls;

/// <summary>
/// Slides <see cref="player"/>'s rigid body sideways with the pointer: while held, its sideways speed eases towards
/// the drag's speed; on release the body stops dead, fall included. Its x stays within ±<see cref="clampValue"/>.
/// </summary>
public sealed class CODE_Swerve_L_R : Component, IContentChecked
{
    public float clampValue = 5f;
    public float speedSideways = 500f;
    public bool holding;
    public Vector3 pos1;
    public Vector3 pos2;
    public SceneObject? player;
    public RigidBody? playerRb;

    protected override void Start() => playerRb = player!.GetComponent<RigidBody>();

    protected override void Update()
    {
        const int primary = InputState.PrimaryButton;
        var body = playerRb!.Node.Position;
        player!.Node.Position = body with { X = Math.Clamp(body.X, -clampValue, clampValue) };

        if (Input.GetPointerDown(primary))
        {
            pos1 = new Vector3(GameManager.GetMousePosition(Input), 0f);
            holding = true;
        }
        if (Input.GetPointer(primary) && holding)
        {
            float dx = PointerMotion.Step(ref pos1, ref pos2, GameManager.GetMousePosition(Input)).X;
            var v = playerRb.Velocity;
            float t = PointerMotion.SwerveFactor(Time.DeltaTime);
            playerRb.Velocity = v with { X = PointerMotion.Ease(v.X, -dx * speedSideways, t) };
        }
        if (Input.GetPointerUp(primary))
        {
            holding = false;
            playerRb.Velocity = Vector3.Zero;
        }
    }

    public (string Field, string Problem)? CheckContent() => ControlledBody.Check(player);
}
