using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Vehicles;

// The crane's frame: aiming, tilt limits, blade spin and steering; and the physics step that feeds the wheels.
public sealed partial class CraneSpecial
{
    private readonly List<SceneObject> _rocks = new();

    // The crane's frame runs late: an aiming tween started here first moves in the next frame, so each new one carries
    // the turn on from where the last one left it. One started in Update would be written at its start, unturned,
    // after every older one, and would hold the aiming part where it stands.
    protected override void LateUpdate()
    {
        FindNearest();
        LimitTilt();

        float frame = Time.DeltaTime;
        var spin = _tuning.Blades;
        blades!.Rotate(new Vector3(currentBladeSpeed * spin.DegreesPerUnit * frame, 0f, 0f));

        if (_joystick!.IsHeld || Input.GetPointerFree(InputState.PrimaryButton))
        {
            if (isReady && Game.craneCanMove)
            {
                Movement();
                currentBladeSpeed += spin.SpinUp * frame;
                if (currentBladeSpeed >= Game.craneBladeMaxRotation) currentBladeSpeed = Game.craneBladeMaxRotation;
            }
        }
        else if (isReady) _rigidBody!.Velocity = Vector3.Zero;

        currentBladeSpeed = MathF.Max(currentBladeSpeed - spin.SpinDown * frame, spin.Idle);
    }

    protected override void FixedUpdate()
    {
        var position = Node.Position;
        speed = Vector3.Distance(oldPosition, position) * 100f;
        oldPosition = position;
        foreach (var palet in palets) palet.SetFloat("speedMult", speed / 20f);
    }

    /// <summary>One frame of steering by the joystick; the vertical velocity stays as physics left it.</summary>
    public void Movement() =>
        Steering.Steer(_rigidBody!, Node, _joystick!, Game.craneMoveSpeed, _tuning.Handling.TurnRate, _turnThreshold,
            Time.DeltaTime, levelLook: false);

    /// <summary>
    /// Finds the nearest rock strictly closer than <see cref="minDistance"/> (the earlier one in scene order on a tie)
    /// and starts turning the aiming part toward it, or back to rest when none is in reach. A new turn starts every
    /// frame; the earlier ones run out on their own.
    /// </summary>
    public void FindNearest()
    {
        nearestStone = null;
        float best = minDistance;
        var position = Node.Position;
        Scene.FindAllWithTag(FractureSpecial.RockTag, _rocks);
        foreach (var rock in _rocks)
        {
            float d = Vector3.Distance(position, rock.Node.Position);
            distance = d;
            if (d < best)
            {
                nearestStone = rock.Node;
                best = d;
            }
        }
        _rocks.Clear();

        if (nearestStone is not null) rotator!.LookAtTween(nearestStone.Position, _tuning.AimTime);
        else rotator!.LocalRotateTo(Vector3.Zero, _tuning.RestTime, RotateMode.Shortest);
    }

    private void LimitTilt() => Steering.LimitTilt(Node, _tuning.Handling);
}
