using System.Numerics;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Content;
using Quarry.Platform.Devices;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Core;

/// <summary>
/// The scene's shared state: the game phase, the level's actors and progress record, and the tuning and economy
/// values every other part reads. Designers set every field; a value left unset is false, zero or no reference.
/// </summary>
public sealed class GameManager : Component, IContentChecked
{
    public enum GameState { Play = 0, Pause = 1, Win = 2, Lose = 3, StartMenu = 4 }

    public static GameManager? Instance;

    public GameState gameState;
    public bool canMove;
    [Required] public CraneSpecial? cs;
    [Required] public TruckSpecial? ts;
    [Required] public PlayerSpecial? ps;
    public LevelSpecial? ls;
    [Required] public SceneNode? pieceHolder;
    public bool truckCanStack;
    [Kept, Range(0, MaxSpeed)] public float truckMoveSpeed;
    [Kept] public float truckRotSpeed;
    [Kept, Range(0, int.MaxValue)] public int truckStackLimit;
    public bool craneCanMove;
    [Kept, Range(0, ValueRules.Largest)] public float craneDamage;
    [Kept, Range(0, MaxSpeed)] public float craneMoveSpeed;
    [Kept, Range(0, MaxSpeed)] public float craneBladeMaxRotation;
    public int currentSpikeSize;
    [Range(0, MaxSpeed)] public float playerMoveSpeed;
    [Kept, Range(0, int.MaxValue)] public int totalStoneSize;
    [Kept, Range(0, int.MaxValue)] public int stars;
    [Kept, Range(0, int.MaxValue)] public int totalCoin;
    [Range(0, int.MaxValue)] public int stoneCost;
    [Range(0, ValueRules.Largest)] public float pieceCount;

    // Far beyond any tuning, and still slow enough that one physics step cannot carry a body out of the world.
    private const float MaxSpeed = 1000;

    protected override void Awake() => InstanceMethod();

    public void InstanceMethod() => Singleton.Claim(ref Instance, this);

    protected override void Start()
    {
        Host.Service<Analytics>().Initialize();
        Time.TargetFrameRate = 120;
    }

    /// <summary>Adds a sale's coins; a balance at the top of the counter stays there instead of wrapping round.</summary>
    public void GainCoins(int amount) => totalCoin = (int)Math.Clamp((long)totalCoin + amount, 0, int.MaxValue);

    // The truck's stack slots are what the stock and the limit count in: the truck shows one slot per stone.
    public (string Field, string Problem)? CheckContent() =>
        truckStackLimit > ts!.stackList.Count ? (nameof(truckStackLimit), $"the truck has {ts.stackList.Count} stack slots, fewer than {truckStackLimit}")
        : totalStoneSize > ts.stackList.Count ? (nameof(totalStoneSize), $"the truck has {ts.stackList.Count} stack slots, fewer than {totalStoneSize}")
        : null;

    public void GameWin()
    {
        gameState = GameState.Win;
        UIManager.Instance!._GameWin();
    }

    public void GameLose()
    {
        gameState = GameState.Lose;
        UIManager.Instance!._GameLose();
    }

    /// <summary>
    /// Clamps an angle in degrees, given in any range, into the arc from min to max; the result is in [0, 360).
    /// All comparisons are strict and 180 counts as the lower half, so the switch between "clamped to max" and
    /// "clamped to min" does not sit opposite the arc's middle: with (−2, 2), 178 and above go to 358.
    /// </summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        float a = Wrap(angle), lo = Wrap(min), hi = Wrap(max);

        float r = UpperHalf(a) != UpperHalf(lo)
            ? Folded(a) < Folded(lo) ? a : lo
            : Folded(a) > Folded(lo) ? a : lo;

        return UpperHalf(r) != UpperHalf(hi)
            ? Folded(r) > Folded(hi) ? r : hi
            : Folded(r) < Folded(hi) ? r : hi;
    }

    private static float Wrap(float x) => Math.Clamp(x - MathF.Floor(x / 360f) * 360f, 0f, 360f);
    private static bool UpperHalf(float x) => x > 180f;
    private static float Folded(float x) => x > 180f ? x - 180f : x;

    /// <summary>What the player is in now; on foot while there is no player.</summary>
    public PlayerSpecial.Vehicle PlayerVehicle => ps.Exists() ? ps!.vehicle : PlayerSpecial.Vehicle.OnFoot;

    /// <summary>The pointer's position as a fraction of the screen, 0..1 on each axis.</summary>
    public static Vector2 GetMousePosition(InputState input) => input.PointerPosition / input.ScreenSize;
}
