using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Platform.Animation;
using Quarry.Platform.Physics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>
/// The character on foot: walks and turns with the joystick, drives its walk and run animation, and records which
/// vehicle it drives. Boarding is the vehicles' door triggers' business; leaving starts here, from the leave button.
/// While it drives, its whole object is switched off, so nothing here runs.
/// </summary>
[ReadsData(typeof(VehicleTuning)), ReadsData(typeof(CameraTuning))]
public sealed class PlayerSpecial : Component, ISceneChecked
{
    public enum Vehicle { OnFoot = 0, Crane = 1, Truck = 2 }

    [Kept] public Vehicle vehicle;
    private RigidBody? _rigidBody;
    private FloatingJoystick? _joystick;
    private Animator? _animator;
    private VehicleTuning _tuning = null!;
    public float speed;
    public Vector3 oldPosition;

    // The camera follows the character from the first frame.
    protected override void Awake()
    {
        _tuning = Host.Content.Data<VehicleTuning>();
        CameraFollow.Of(Scene).target = Node;
    }

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        _animator = GetComponent<Animator>();
        _joystick = Joystick.Find(Scene);
    }

    protected override void FixedUpdate()
    {
        var game = GameManager.Instance!;
        if (game.gameState != GameManager.GameState.Play || !game.canMove) return;

        var position = Node.Position;
        speed = Vector3.Distance(oldPosition, position) * 100f;
        oldPosition = position;
        _animator!.SetFloat("speedMult", speed / 20f);

        bool running = Steering.Steer(_rigidBody!, Node, _joystick!, game.playerMoveSpeed, _tuning.Player.TurnRate,
            _tuning.TurnThreshold, Time.DeltaTime, levelLook: true);
        _animator.SetBool("run", running);
    }

    protected override void OnTriggerEnter(Collider other) => UpgradeManager.ZoneEntered(other);

    protected override void OnTriggerExit(Collider other) => UpgradeManager.ZoneLeft(other);

    /// <summary>Leaves whatever is driven; bound to the HUD's leave button. On foot it only hides the button and
    /// brings the camera to the on-foot offset.</summary>
    public void ExitVehicle()
    {
        var game = GameManager.Instance!;
        if (vehicle == Vehicle.Crane) game.cs!.UnReady();
        // Leaving the crane has made it OnFoot by now, so one call leaves one vehicle.
        if (vehicle == Vehicle.Truck) game.ts!.UnReady();
        UIManager.Instance!.outButton!.ScaleTo(0f, _tuning.Player.LeaveButtonHideTime).SetEase(Ease.BackIn);
        CameraFollow.Of(Scene).Offset(Host.Content.Data<CameraTuning>().OnFoot);
    }

    // It steers with the scene's stick and hands the scene's camera rig what to follow.
    public (string Field, string Problem)? CheckScene(SceneContent scene) => Joystick.CheckScene(scene);
}
