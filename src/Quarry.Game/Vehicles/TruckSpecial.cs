using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Upgrades;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Devices;
using Quarry.Platform.Graphics;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Vehicles;

/// <summary>
/// The truck that hauls stones to the seller. Its bed holds a row of stack slots, hidden while empty: each stone taken
/// shows the next one, each sale hides the top one and throws a sale cube to the seller, which pays when it lands. A
/// full truck makes the cargo icon pulse red until the next sale. Parked it is kinematic; driven it steers with the
/// joystick while the screen is held. Boarding and leaving are in TruckSpecial.Driving.cs.
/// </summary>
[ReadsData(typeof(VehicleTuning))]
public sealed partial class TruckSpecial : Component, IContentChecked, ISceneChecked
{
    /// <summary>The tag of a seller's pad: each drive onto one sells a stone.</summary>
    public const string SellerTag = "SellerTrigger";
    private const string FullWarningId = "fullAnim";

    public bool canTaken;
    [Kept] public bool isReady;
    private RigidBody? _rigidBody;
    private readonly Queue<SceneObject> _cubesInFlight = new();
    private Action _cubeLanded = null!;
    private FloatingJoystick? _joystick;
    public SceneNode? exitPos;
    public SceneObject? chibi;
    public SceneObject? doorZone;
    public SceneObject? doorTrigger;
    public List<SceneNode> stackList = new();
    public int stackIndex;
    public Template? sellCube;

    private bool _wasHeld;
    private TruckTuning _tuning = null!;
    private float _turnThreshold;

    private static GameManager Game => GameManager.Instance!;
    private static UIManager Hud => UIManager.Instance!;

    protected override void Awake()
    {
        _cubeLanded = CubeLanded;
        var vehicles = Host.Content.Data<VehicleTuning>();
        _tuning = vehicles.Truck;
        _turnThreshold = vehicles.TurnThreshold;
    }

    protected override void Start()
    {
        _rigidBody = GetComponent<RigidBody>();
        _joystick = Joystick.Find(Scene);
        for (int i = 0; i < Game.totalStoneSize; i++)
        {
            stackList[i].Object.SetActive(true);
            Game.ts!.stackIndex += 1;
        }
        // Set, not added to: a saved game brings the gauge back already showing the stones carried.
        Hud.depoSlider!.Value = Game.totalStoneSize;
        if (isReady) DriveAgain();
    }

    protected override void Update()
    {
        LimitTilt();
        bool held = _joystick!.IsHeld || Input.GetPointerFree(InputState.PrimaryButton);
        if (isReady && held && Game.canMove) Movement();
        // Only in the frame of the release (of the screen, or of the arrow keys): afterwards physics acts freely again.
        if (Input.GetPointerUp(InputState.PrimaryButton) || (_wasHeld && !held)) _rigidBody!.Velocity = Vector3.Zero;
        _wasHeld = held;
    }

    private void LimitTilt() => Steering.LimitTilt(Node, _tuning.Handling);

    public void Movement() =>
        Steering.Steer(_rigidBody!, Node, _joystick!, Game.truckMoveSpeed, _tuning.Handling.TurnRate, _turnThreshold,
            Time.DeltaTime, levelLook: false);

    public void TakeStone(int amount)
    {
        Host.Service<Haptics>().Pulse(HapticPulse.Soft);
        GameEvents.Raise(Host, GameMoment.StonePicked);
        Game.totalStoneSize += amount;
        Hud.depoSlider!.Value += 1;
        if (Game.totalStoneSize != Game.truckStackLimit) return;
        Game.truckCanStack = false;
        var icon = Hud.stoneImage!;
        var warning = _tuning.FullWarning;
        icon.GetComponent<Image>()!.ColorTo(warning.Color, warning.ColorTime).SetLoops(-1, LoopType.Yoyo).SetId(FullWarningId);
        icon.Node.ScaleTo(warning.PulseScale, warning.PulseTime).SetLoops(-1, LoopType.Yoyo).SetId(FullWarningId);
    }

    public void SellStone(Vector3 sellPos)
    {
        Host.Service<Haptics>().Pulse(HapticPulse.Medium);
        Game.totalStoneSize -= 1;
        GameEvents.Raise(Host, GameMoment.StoneSold);
        Hud.depoSlider!.Value -= 1;
        stackIndex -= 1;
        var slot = stackList[stackIndex];
        var cube = Scene.GetSystem<ObjectPool>().Spawn(sellCube!, slot.Position, Quaternion.Identity);
        _cubesInFlight.Enqueue(cube);
        var sale = _tuning.Sale;
        cube.Node.JumpTo(sellPos, sale.JumpPower, 1, sale.JumpTime, snapping: false).OnComplete(_cubeLanded);
        slot.Object.SetActive(false);
        Game.truckCanStack = true;
        var icon = Hud.stoneImage!;
        icon.GetComponent<Image>()!.ColorTo(Color.White, sale.IconResetTime);
        icon.Node.ScaleTo(1f, sale.IconResetTime);
        // Paused for good: the next full stack starts warnings of its own.
        Scene.GetSystem<TweenSystem>().Pause(FullWarningId);
    }

    // Every cube jumps for the same time, so they land in the order they were thrown.
    private void CubeLanded()
    {
        Log.Info("sellComplete");
        GainCoin();
        Scene.GetSystem<ObjectPool>().Release(_cubesInFlight.Dequeue());
    }

    public void GainCoin()
    {
        Game.GainCoins(Game.stoneCost);
        GameEvents.Raise(Host, GameMoment.CoinsGained, Game.stoneCost);
        Hud.CoinRefresh();
        // Kept from the moment the coins land: a sale is never lost to a crash.
        Host.Service<SaveGame>().RequestSave();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(SellerTag) && Game.totalStoneSize >= 1) SellStone(other.Node.GetChild(0).Position);
        UpgradeManager.ZoneEntered(other);
    }

    protected override void OnTriggerExit(Collider other) => UpgradeManager.ZoneLeft(other);

    public (string Field, string Problem)? CheckContent() =>
        exitPos is null ? (nameof(exitPos), "the truck needs the point where the character steps out")
        : chibi is null ? (nameof(chibi), "the truck needs the driver figure it shows while driven")
        : doorZone is null ? (nameof(doorZone), "the truck needs its boarding marker")
        : doorTrigger is null ? (nameof(doorTrigger), "the truck needs its door trigger")
        : sellCube is null ? (nameof(sellCube), "the truck needs the sale cube it throws to the seller")
        : stackList.Count == 0 || stackList.Contains(null!) ? (nameof(stackList), "the truck needs its stack slots, each one a node")
        : null;

    // It steers with the scene's stick and hands the scene's camera rig what to follow.
    public (string Field, string Problem)? CheckScene(SceneContent scene) => Joystick.CheckScene(scene);
}
