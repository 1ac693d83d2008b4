using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Game.Upgrades;
using Quarry.Platform.Animation;
using Quarry.Platform.Content;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>
/// The crane that grinds rock: boarded through its door trigger, driven while the screen is held, its blades idling
/// at 2 and spinning up while it drives, its aiming part turned toward the nearest rock in reach. Parked it is
/// kinematic, so physics leaves it where it stands; driven it is a dynamic body steered by the joystick.
/// </summary>
[KeptEnabled, ReadsData(typeof(VehicleTuning))]
public sealed partial class CraneSpecial : Component, IContentChecked, ISceneChecked
{
    public SceneNode? testPos;
    public SceneNode? followPos;
    [Kept] public bool isReady;
    [Kept] public SceneNode? blades;
    private RigidBody? _rigidBody;
    private FloatingJoystick? _joystick;
    public float currentBladeSpeed;
    public float speed;
    public Vector3 oldPosition;
    public List<Animator> palets = new();
    public SceneObject? doorZone;
    public SceneObject? doorTrigger;
    public float rotSpeed;
    public float moveSpeed;
    [Required] public SceneNode? rotatorCollliderObj;
    public SceneNode? exitPos;
    public int giveHit;
    public SceneNode? rotator;
    public SceneNode? nearestStone;
    public float distance;
    public float minDistance;
    public SceneNode? raycaster;

    private CraneTuning _tuning = null!;
    private float _turnThreshold;

    private static GameManager Game => GameManager.Instance!;

    protected override void Awake()
    {
        var vehicles = Host.Content.Data<VehicleTuning>();
        _tuning = vehicles.Crane;
        _turnThreshold = vehicles.TurnThreshold;
    }

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        _joystick = Joystick.Find(Scene);
        if (isReady) Resume();
    }

    /// <summary>Boarding: the leave button pops up, the crane wakes into a dynamic body and the camera takes it.</summary>
    public void Ready()
    {
        var show = _tuning.Boarding;
        UIManager.Instance!.outButton!.ScaleTo(show.LeaveButtonScale, show.ButtonTime).SetEase(Ease.BackOut);
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.Crane;
        Node.PunchScale(show.Punch, show.PunchTime, show.PunchVibrato, show.PunchElasticity);
        _rigidBody!.IsKinematic = false;
        isReady = true;
        doorZone!.Node.ScaleTo(0f, show.DoorShrinkTime).SetEase(Ease.BackIn).OnComplete(HideDoorZone);
        doorTrigger!.SetActive(false);
        player.Object.SetActive(false);
        var rig = CameraFollow.Of(Scene);
        rig.target = followPos;
        rig.isZoomed = false;
    }

    /// <summary>Leaving: the crane parks and the character steps out at the exit point.</summary>
    public void UnReady()
    {
        var player = Game.ps!;
        player.vehicle = PlayerSpecial.Vehicle.OnFoot;
        _rigidBody!.IsKinematic = true;
        isReady = false;
        doorTrigger!.SetActive(true);
        doorZone!.SetActive(true);
        doorZone.Node.ScaleTo(_tuning.Boarding.DoorZoneScale, _tuning.Boarding.DoorGrowTime).SetEase(Ease.BackIn);
        player.Node.Position = ExitSpot.Find(Node, exitPos!);
        player.Object.SetActive(true);
        CameraFollow.Of(Scene).target = player.Node;
    }

    protected override void OnTriggerEnter(Collider other) => UpgradeManager.ZoneEntered(other);

    protected override void OnTriggerExit(Collider other) => UpgradeManager.ZoneLeft(other);

    /// <summary>Strikes give their feedback on the rock; the blades themselves stay steady.</summary>
    public void ShakeBlades() { }

    private void HideDoorZone() => doorZone!.SetActive(false);

    // A save taken while driving comes back with the crane marked driven and the camera on it; the body, the door and
    // the character are scene objects the save does not keep, so they are put back into the driven state here.
    private void Resume()
    {
        _rigidBody!.IsKinematic = false;
        doorZone!.SetActive(false);
        doorTrigger!.SetActive(false);
        Game.ps!.Object.SetActive(false);
        UIManager.Instance!.outButton!.LocalScale = new Vector3(_tuning.Boarding.LeaveButtonScale);
    }

    public (string Field, string Problem)? CheckContent() =>
        followPos is null ? (nameof(followPos), "the crane needs the point the camera follows while it is driven")
        : blades is null ? (nameof(blades), "the crane needs the blade set that spins")
        : doorZone is null ? (nameof(doorZone), "the crane needs its boarding marker")
        : doorTrigger is null ? (nameof(doorTrigger), "the crane needs its door trigger")
        : exitPos is null ? (nameof(exitPos), "the crane needs the point where the character steps out")
        : rotator is null ? (nameof(rotator), "the crane needs the part that aims at rocks")
        : null;

    // It steers with the scene's stick and hands the scene's camera rig what to follow.
    public (string Field, string Problem)? CheckScene(SceneContent scene) => Joystick.CheckScene(scene);
}
