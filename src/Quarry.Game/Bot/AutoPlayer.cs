using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Upgrades;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Scene;

namespace Quarry.Game.Bot;

/// <summary>
/// A player for unattended runs. It only touches the screen, as a thumb would: it holds the floating joystick and
/// drags it toward where it wants to go, and taps buttons where they are drawn. It reads the scene to decide, but it
/// never writes game state. It walks to the crane and grinds rocks until stones lie about, parks by the truck, boards
/// it, collects the stones and sells them one drive onto the pad at a time, walks to the upgrade zone when the coins
/// cover a step and presses the buy buttons, then goes back to the crane. At three stars, or once nothing is left to
/// grind, it goes into the map's zone and travels on to the next level.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const float StuckDistance = 0.3f;
    private const float MinGrindSeconds = 20f;
    private const float MaxGrindSeconds = 40f;
    private const float ShopTapSeconds = 0.25f;
    private const float MapTapSeconds = 0.6f;
    private const string MapCloseButton = "Close Button";
    private const float StuckSeconds = 1f;
    private const float BiteDistance = 3.8f;
    private const float ParkDistance = 8f;
    private const float StepAwayDistance = 4f;
    private const float DriveOffDistance = 7f;
    // Past a vehicle's body and its door, with the character's girth and a margin.
    private const float VehicleClearance = 5f;
    private const float DoorClearance = 2.5f;
    private const float StrokeSeconds = 1f;
    private const float EaseBackSeconds = 0.35f;
    // Past the stick's dead zone but too slow for the crane to turn toward where it goes.
    private const float CreepStick = 0.17f;
    private const float DetourSeconds = 1.5f;

    private enum Phase { WalkToCrane, Grind, Park, LeaveCrane, WalkToTruck, Collect, Sell, DriveOff, LeaveTruck, StepAway, WalkToShop, Shop, Travel }

    private readonly GameHost _host;
    private readonly IInputSource? _inner;
    private readonly Thumb _thumb = new();
    private readonly Survey _survey = new();
    private readonly HashSet<SceneObject> _tried = new();

    private Phase _phase = Phase.WalkToCrane;
    private float _phaseTime;
    private float _grindTime;
    private float _stepTime;
    private Vector3 _goal;
    private SceneObject? _chase;
    private int _stonesBefore;
    private Scene? _scene;
    private int _shopTap;
    private Vector3 _stuckFrom;
    private float _stuckSince;
    private float _detourUntil;
    private float _detourSide = 1f;

    public AutoPlayer(GameHost host, IInputSource? inner = null)
    {
        _host = host;
        _inner = inner;
    }

    public void Sample(InputState input, int frame)
    {
        _inner?.Sample(input, frame);
        // The thumb stays where it was unless moved: a real mouse under it (in a window) must not lift or move it.
        _thumb.Restore(input);
        if (_thumb.Tapping) { _thumb.FinishTap(input); return; }
        if (GameManager.Instance is not { } game || game.ps is not { } player || game.cs is not { } crane || game.ts is not { } truck)
            return;
        if (!ReferenceEquals(_scene, _host.Scene))
        {
            // A level change: start again from the character's point of view.
            _scene = _host.Scene;
            _survey.Scene = _scene;
            _thumb.Forget();
            Enter(player.vehicle switch
            {
                PlayerSpecial.Vehicle.Crane => Phase.Grind,
                PlayerSpecial.Vehicle.Truck => Phase.Collect,
                _ => Phase.WalkToCrane,
            });
        }
        float step = _host.Time.UnscaledDeltaTime;
        _phaseTime += step;
        _stepTime += step;
        Decide(input, game, player, crane, truck, step);
    }

    private void Decide(InputState input, GameManager game, PlayerSpecial player, CraneSpecial crane, TruckSpecial truck, float step)
    {
        // However it came to open, an open upgrade screen holds everything still until it is dealt with.
        if (_phase != Phase.Shop && UpgradeManager.Instance?.upgradeScreen is { ActiveSelf: true })
        {
            _thumb.Lift(input);
            Enter(Phase.Shop);
        }
        // The map opens in its zone: on the way somewhere else it is closed again, at the end of a level it takes the
        // player on to the next one.
        if (UIManager.Instance?.mapObj is { ActiveSelf: true } map)
        {
            _thumb.Lift(input);
            if (_stepTime > MapTapSeconds)
            {
                UseMap(input, map);
                _stepTime = 0;
            }
            return;
        }
        switch (_phase)
        {
            case Phase.WalkToCrane:
                if (_survey.LevelDone(game)) { Enter(Phase.Travel); break; }
                if (player.vehicle == PlayerSpecial.Vehicle.Crane) { Enter(Phase.Grind); break; }
                // Walked into the truck's door on the way: straight out again, and away from it first.
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.LeaveTruck); break; }
                Walk(input, player, crane.doorTrigger!.Node.Position, crane, truck);
                if (_phaseTime > 20f) Enter(Phase.WalkToCrane);
                break;

            case Phase.Grind:
                if (_survey.LevelDone(game)) { Enter(Phase.Travel); break; }
                // Grinding time counts across a detour through the upgrade screen or the map.
                _grindTime += step;
                bool enough = _grindTime > MinGrindSeconds && _survey.CollectableStones() >= Math.Max(1, Math.Min(game.truckStackLimit - game.totalStoneSize, 8));
                if (enough || _grindTime > MaxGrindSeconds)
                {
                    _grindTime = 0;
                    // Parked out in the open a short walk from the truck, never among the rubble or behind a wall.
                    var fromTruck = Ground.Flat(crane.Node.Position - truck.Node.Position);
                    _goal = truck.Node.Position + Ground.Lift(Ground.Direction(fromTruck, Vector2.UnitX) * ParkDistance);
                    Enter(Phase.Park);
                    break;
                }
                Grind(input, crane);
                break;

            case Phase.Park:
                Steer(input, crane.Node.Position, _goal, reach: 2f);
                if (Ground.Distance(crane.Node.Position, _goal) < 1.5f || _phaseTime > 10f) Enter(Phase.LeaveCrane);
                break;

            case Phase.LeaveCrane:
            case Phase.LeaveTruck:
                if (player.vehicle == PlayerSpecial.Vehicle.OnFoot)
                {
                    var away = Ground.Flat(player.Node.Position - truck.Node.Position);
                    _goal = player.Node.Position + Ground.Lift(Ground.Direction(away, Vector2.UnitX) * StepAwayDistance);
                    Enter(_phase == Phase.LeaveCrane ? Phase.WalkToTruck : Phase.StepAway);
                    break;
                }
                _thumb.Lift(input);
                if (_stepTime > 0.3f) { _thumb.Tap(input, UIManager.Instance!.outButton!); _stepTime = 0; }
                break;

            case Phase.WalkToTruck:
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.Collect); break; }
                // Walked into the crane's door on the way: out again.
                if (player.vehicle == PlayerSpecial.Vehicle.Crane) { Enter(Phase.LeaveCrane); break; }
                Walk(input, player, truck.doorTrigger!.Node.Position, crane, truck);
                if (_phaseTime > 20f) Enter(Phase.WalkToCrane);
                break;

            case Phase.Collect:
                Collect(input, game, truck);
                break;

            case Phase.Sell:
                if (game.totalStoneSize < _stonesBefore || _phaseTime > 20f)
                {
                    var offPad = Ground.Flat(truck.Node.Position - _goal);
                    _goal = truck.Node.Position + Ground.Lift(Ground.Direction(offPad, Vector2.UnitY) * DriveOffDistance);
                    Enter(Phase.DriveOff);
                    break;
                }
                Steer(input, truck.Node.Position, _goal, reach: 2f);
                break;

            case Phase.StepAway:
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.LeaveTruck); break; }
                Steer(input, player.Node.Position, _goal, reach: 1f);
                if (Ground.Distance(player.Node.Position, _goal) < 1f || _phaseTime > 1.5f)
                    Enter(game.totalCoin >= _survey.CheapestStep() && _host.Scene.FindWithTag(UpgradeManager.ZoneTag) is not null ? Phase.WalkToShop : Phase.WalkToCrane);
                break;

            case Phase.WalkToShop:
                if (player.vehicle != PlayerSpecial.Vehicle.OnFoot || _phaseTime > 20f) { Enter(Phase.WalkToCrane); break; }
                Walk(input, player, _host.Scene.FindWithTag(UpgradeManager.ZoneTag)!.Node.Position, crane, truck);
                break;

            case Phase.Shop:
                Shop(input);
                break;

            case Phase.Travel:
                // Whatever it is in, it drives into the map's zone: vehicles open the map as well as feet do.
                if (_host.Scene.FindFirst<MapTrigger>() is not { } zone) { _thumb.Lift(input); break; }
                var mover = player.vehicle switch
                {
                    PlayerSpecial.Vehicle.Crane => crane.Node,
                    PlayerSpecial.Vehicle.Truck => truck.Node,
                    _ => player.Node,
                };
                if (player.vehicle == PlayerSpecial.Vehicle.OnFoot) Walk(input, player, zone.Node.Position, crane, truck);
                else Steer(input, mover.Position, zone.Node.Position, reach: 1f);
                break;

            case Phase.DriveOff:
                Steer(input, truck.Node.Position, _goal, reach: 2f);
                if (Ground.Distance(truck.Node.Position, _goal) < 1.5f || _phaseTime > 4f)
                {
                    if (game.totalStoneSize > 0 && StartSale(game)) break;
                    Enter(Phase.LeaveTruck);
                }
                break;
        }
    }

    // Up to the nearest rock, facing it, until the blades bite; then, for a moment in every stroke, ease back too slowly
    // to turn the crane round, so the blades leave the rock and strike it again on the way in.
    private void Grind(InputState input, CraneSpecial crane)
    {
        if (_chase is null || !_chase.Exists() || _stepTime > 8f)
        {
            _chase = _survey.NextToGrind(crane.Node.Position);
            _stepTime = 0;
            if (_chase is null) { _thumb.Lift(input); return; }
        }
        var at = crane.Node.Position;
        var rock = _chase.Node.Position;
        if (Ground.Distance(at, rock) < BiteDistance && _stepTime % StrokeSeconds > StrokeSeconds - EaseBackSeconds)
            _thumb.Hold(input, Ground.Flat(at - rock), CreepStick);
        else Steer(input, at, rock, reach: BiteDistance);
    }

    private void Collect(InputState input, GameManager game, TruckSpecial truck)
    {
        bool full = game.totalStoneSize >= game.truckStackLimit;
        // A stone the truck took goes back to the pool and may be thrown again: it is not the one chased or tried.
        _tried.RemoveWhere(Taken);
        if (!full && (_chase is null || Taken(_chase) || _stepTime > 6f))
        {
            if (_chase is not null) _tried.Add(_chase);
            _chase = _survey.NearestStone(truck.Node.Position, _tried);
            _stepTime = 0;
        }
        if (full || _chase is null)
        {
            _tried.Clear();
            if (game.totalStoneSize > 0 && StartSale(game)) return;
            Enter(Phase.LeaveTruck);
            return;
        }
        Steer(input, truck.Node.Position, _chase.Node.Position, reach: 1.5f);
    }

    // Travelling: pick the next level's entry, then press its travel button; otherwise close the map.
    private void UseMap(InputState input, SceneObject map)
    {
        if (_phase != Phase.Travel || map.GetComponentInChildren<MapScreen>() is not { maps.Count: > 0 } screen)
        {
            if (map.Node.Find(MapCloseButton) is { } close) _thumb.Tap(input, close);
            return;
        }
        int next = (LevelManager.Instance?.currentLevelNumber ?? 0) % screen.maps.Count;
        var entry = screen.maps[next].GetComponent<MapSpecial>()!;
        var button = entry.travelButton is { ActiveInHierarchy: true } travel ? travel : entry.selectionButton!;
        _thumb.Tap(input, button.Node);
    }

    // Every buy button of both tabs once, where it is shown: a step the coins do not cover is simply refused.
    private static readonly string[] ShopTaps =
        ["upgradeTabCrane", "buyButton1", "buyButton2", "buyButton3", "buyButton4", "buyButton5",
         "upgradeTabTruck", "buyButtonT1", "buyButtonT2", "upgradeExit"];

    private void Shop(InputState input)
    {
        if (UpgradeManager.Instance?.upgradeScreen is not { ActiveSelf: true })
        {
            _shopTap = 0;
            Enter(Phase.WalkToCrane);
            return;
        }
        if (_stepTime < ShopTapSeconds) return;
        _stepTime = 0;
        while (_shopTap < ShopTaps.Length && _host.Scene.FindById(ShopTaps[_shopTap]) is not { ActiveInHierarchy: true }) _shopTap += 1;
        if (_shopTap >= ShopTaps.Length) { _shopTap = 0; return; }
        _thumb.Tap(input, _host.Scene.FindById(ShopTaps[_shopTap])!.Node);
        _shopTap += 1;
    }

    private bool StartSale(GameManager game)
    {
        if (_host.Scene.FindWithTag(TruckSpecial.SellerTag) is not { } seller) return false;
        _goal = seller.Node.Position;
        _stonesBefore = game.totalStoneSize;
        Enter(Phase.Sell);
        return true;
    }

    // On foot, the way to a goal goes round the vehicles it is not heading for: walking into a door boards that
    // vehicle, and their bodies push a walker along into it.
    private void Walk(InputState input, PlayerSpecial player, Vector3 goal, CraneSpecial crane, TruckSpecial truck)
    {
        var at = player.Node.Position;
        foreach (var vehicle in (ReadOnlySpan<SceneNode>)[crane.Node, truck.Node])
            if (Ground.Distance(vehicle.Position, goal) > VehicleClearance) goal = Ground.Around(at, goal, vehicle.Position, VehicleClearance);
        // A goal beside a vehicle (the other one's door, parked close) still keeps clear of that vehicle's door.
        foreach (var door in (ReadOnlySpan<SceneNode>)[crane.doorTrigger!.Node, truck.doorTrigger!.Node])
            if (Ground.Distance(door.Position, goal) > DoorClearance) goal = Ground.Around(at, goal, door.Position, DoorClearance);
        Steer(input, at, goal, reach: 1f);
    }

    // The thumb goes down mid-screen in one frame and drags toward the goal from the next: the stick's up is world +Z.
    private void Steer(InputState input, Vector3 from, Vector3 to, float reach)
    {
        var flat = Ground.Flat(to - from);
        float length = flat.Length();
        _thumb.Hold(input, Unstuck(from, flat), Math.Clamp(length / reach, 0.3f, 1f));
    }

    // Pinned against something for a second: back off to one side for a while, the other side next time, then aim
    // straight again.
    private Vector2 Unstuck(Vector3 at, Vector2 toward)
    {
        float now = _host.Time.UnscaledTime;
        // Back off and to one side: out of a corner as well as around whatever is in the way.
        if (now < _detourUntil) return new Vector2(-toward.Y, toward.X) * _detourSide - toward * 0.7f;
        if (Ground.Distance(at, _stuckFrom) > StuckDistance) (_stuckFrom, _stuckSince) = (at, now);
        else if (now - _stuckSince > StuckSeconds && toward.Length() > 1f)
        {
            _detourUntil = now + DetourSeconds;
            _detourSide = -_detourSide;
            (_stuckFrom, _stuckSince) = (at, _detourUntil);
        }
        return toward;
    }

    private static readonly Predicate<SceneObject> Taken = stone =>
        !stone.Exists() || !stone.ActiveInHierarchy || stone.GetComponent<StackStoneSpecial>() is not { Lying: true };

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
        _stepTime = 0;
        _chase = null;
    }
}
