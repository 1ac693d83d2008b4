using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Upgrades;
using Quarry.Game.Vehicles;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;
using Quarry.Platform.Tweening;
using Quarry.Platform.UI;

namespace Quarry.Game.Experience;

/// <summary>What a step of the first level's guide waits for; LeaveTruck is only ever a way back to a step.</summary>
public enum GuideGoal { BoardCrane, Grind, Leave, BoardTruck, LoadStone, Sell, Buy, LeaveTruck }

/// <summary>One step of the guide: what it waits for and the line it shows.</summary>
public sealed class GuideStep
{
    public GuideGoal goal;
    public string text = "";
}

/// <summary>
/// Walks a new player through the first level, one step at a time: a short line on screen and a pulsing arrow over
/// where to go (the crane's pad, the rock, the truck's pad, a stone, the seller, the upgrade pad). A step is done the
/// first time its goal happens, and the settings store remembers how far the player got, so a done step is never shown
/// again, on this run or the next. A player who is not where a step needs them (back in the crane when the truck's pad
/// is next, on foot when the stones want the truck) is shown the way there first, with the line of the step that
/// leads there. Other levels show nothing.
/// </summary>
public sealed class FirstLevelGuide : Component, IContentChecked
{
    public const string StepKey = "guidance.step";

    public List<GuideStep> steps = new();
    public int guidedLevel = 1;
    public SceneObject? lineBox;
    public TextLabel? line;
    public Template? marker;
    public float markerHeight = 3f;
    public float bob = 0.4f;
    public float bobTime = 0.5f;
    public float bobScale = 1.15f;
    /// <summary>The line for a player in the truck whom the step wants out of it.</summary>
    public string leaveTruckText = "";

    private SceneObject? _marker;
    private PlayEars _ears = null!;
    private bool _broke, _loaded, _sold, _bought, _guiding;

    /// <summary>The step shown now; the count of steps once all are done.</summary>
    public int Step { get; private set; }

    /// <summary>True while steps are left on the guided level, also while the line makes way for the map or the shop.</summary>
    public bool IsShowing => _guiding;

    private SettingsStore Settings => Host.Service<SettingsStore>();

    protected override void Awake() => _ears = new PlayEars((moment, _) =>
    {
        if (moment == GameMoment.RockBroken) _broke = true;
        else if (moment == GameMoment.StonePicked) _loaded = true;
        else if (moment == GameMoment.StoneSold) _sold = true;
        else if (moment == GameMoment.Purchased) _bought = true;
    });

    protected override void OnEnable() => _ears.Open(this);

    protected override void OnDisable() => _ears.Close(this);

    protected override void Start()
    {
        Step = Math.Clamp(Settings.GetInt(StepKey, 0), 0, steps.Count);
        _guiding = LevelManager.Instance?.currentLevelNumber == guidedLevel && Step < steps.Count;
        lineBox!.SetActive(_guiding);
        if (!_guiding) return;
        _marker = Instantiate(marker!);
        var arrow = _marker.Node.GetChild(0);
        arrow.LocalMoveTo(new Vector3(0, bob, 0), bobTime).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
        arrow.ScaleTo(bobScale, bobTime).SetEase(Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
        Show(steps[Step].goal);
    }

    protected override void Update()
    {
        if (!_guiding || GameManager.Instance is not { } game) return;
        // The map and the shop open over the line's place on screen; the line makes way for them.
        lineBox!.SetActive(!OpenPanels.Map && !OpenPanels.Shop);
        var vehicle = game.PlayerVehicle;
        if (Done(steps[Step].goal, vehicle, game))
        {
            Step += 1;
            Settings.SetInt(StepKey, Step);
            _broke = _loaded = _sold = _bought = false;
            if (Step == steps.Count)
            {
                _guiding = false;
                lineBox.SetActive(false);
                Destroy(_marker!);
                return;
            }
        }
        var shown = WayTo(steps[Step].goal, vehicle) ?? steps[Step].goal;
        Show(shown);
        PlaceMarker(shown, game);
    }

    private bool Done(GuideGoal goal, PlayerSpecial.Vehicle vehicle, GameManager game) => goal switch
    {
        GuideGoal.BoardCrane => vehicle == PlayerSpecial.Vehicle.Crane,
        GuideGoal.Grind => _broke,
        GuideGoal.Leave => vehicle == PlayerSpecial.Vehicle.OnFoot,
        GuideGoal.BoardTruck => vehicle == PlayerSpecial.Vehicle.Truck,
        GuideGoal.LoadStone => _loaded || game.totalStoneSize > 0,
        GuideGoal.Sell => _sold,
        _ => _bought,
    };

    // The step's own line, or the line of the step that leads to where it needs the player.
    private void Show(GuideGoal shown) => line!.Text = shown == steps[Step].goal ? steps[Step].text : LineFor(shown);

    // The step that gets the player where the goal needs them, or null when they are there: a goal is reached in the
    // crane, in the truck or on foot, and a vehicle is left before another is boarded.
    private static GuideGoal? WayTo(GuideGoal goal, PlayerSpecial.Vehicle vehicle)
    {
        var needed = goal switch
        {
            GuideGoal.Grind or GuideGoal.Leave => PlayerSpecial.Vehicle.Crane,
            GuideGoal.BoardCrane or GuideGoal.BoardTruck => PlayerSpecial.Vehicle.OnFoot,
            GuideGoal.LoadStone or GuideGoal.Sell => PlayerSpecial.Vehicle.Truck,
            _ => vehicle,
        };
        if (vehicle == needed) return null;
        return vehicle switch
        {
            PlayerSpecial.Vehicle.Crane => GuideGoal.Leave,
            PlayerSpecial.Vehicle.Truck => GuideGoal.LeaveTruck,
            _ => needed == PlayerSpecial.Vehicle.Crane ? GuideGoal.BoardCrane : GuideGoal.BoardTruck,
        };
    }

    // The line of the first step with that goal, or the truck's; the step's own when the guide has none.
    private string LineFor(GuideGoal goal)
    {
        if (goal == GuideGoal.LeaveTruck) return leaveTruckText;
        foreach (var step in steps)
            if (step.goal == goal) return step.text;
        return steps[Step].text;
    }

    private void PlaceMarker(GuideGoal goal, GameManager game)
    {
        var target = Target(goal, game);
        _marker!.SetActive(target is not null);
        if (target is { } at) _marker.Node.Position = at + new Vector3(0, markerHeight, 0);
    }

    // Where the arrow points for each goal; nothing when the step is done with a button or nothing is there.
    private Vector3? Target(GuideGoal goal, GameManager game) => goal switch
    {
        GuideGoal.BoardCrane => game.cs.Exists() && game.cs!.doorZone.Exists() ? game.cs.doorZone!.Node.Position : null,
        GuideGoal.Grind => Nearest<FractureSpecial>(game.cs) ?? Nearest<BreakWallSpecial>(game.cs),
        GuideGoal.BoardTruck => game.ts.Exists() && game.ts!.doorZone.Exists() ? game.ts.doorZone!.Node.Position : null,
        GuideGoal.LoadStone => Nearest<StackStoneSpecial>(game.ts),
        GuideGoal.Sell => Scene.FindWithTag(TruckSpecial.SellerTag)?.Node.Position,
        GuideGoal.Buy => Scene.FindWithTag(UpgradeManager.ZoneTag)?.Node.Position,
        _ => null,
    };

    // One reused list per kind searched, so looking every frame makes no garbage.
    private readonly Dictionary<Type, System.Collections.IList> _found = new();

    private Vector3? Nearest<T>(Component? from) where T : Component
    {
        if (!from.Exists()) return null;
        var origin = from!.Node.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        if (!_found.TryGetValue(typeof(T), out var list)) _found[typeof(T)] = list = new List<T>();
        var found = (List<T>)list;
        Scene.FindAll(found);
        foreach (var candidate in found)
        {
            float distance = Vector3.DistanceSquared(candidate.Node.Position, origin);
            if (distance < bestDistance) (best, bestDistance) = (candidate.Node.Position, distance);
        }
        return best;
    }

    public (string Field, string Problem)? CheckContent()
    {
        if (lineBox is null) return (nameof(lineBox), "the guide needs its line's panel");
        if (line is null) return (nameof(line), "the guide needs its line");
        if (marker is null) return (nameof(marker), "the guide needs its arrow's template");
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is null || string.IsNullOrWhiteSpace(steps[i].text)) return ($"{nameof(steps)}[{i}].{nameof(GuideStep.text)}", "a step needs a line to show");
        if (string.IsNullOrWhiteSpace(leaveTruckText)) return (nameof(leaveTruckText), "the guide needs the line that gets a player out of the truck");
        return null;
    }
}
