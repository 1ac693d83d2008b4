using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.Upgrades;
using Quarry.Game.UI;
using Quarry.Game.Vehicles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Bot;

/// <summary>
/// A player for unattended runs. It only touches the screen, as a thumb would: it holds the floating joystick and
/// drags it toward where it wants to go, and taps buttons where they are drawn. It reads the scene to decide, but it
/// never writes game state. It walks to the crane and grinds rocks until stones lie about, leaves, boards the truck,
/// collects the stones and sells them one drive onto the pad at a time, walks to the upgrade zone when the coins cover
/// a step and presses the buy buttons, then goes back to the crane.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private const string RockTag = "FracturePiece";
    private const string SellerTag = "SellerTrigger";
    private const float ReferenceHeight = 1920f;
    private const float ReferenceStickRadius = 150f;
    private const float StuckDistance = 0.3f;
    private const float RubbleReach = 1.2f;
    private const float MinGrindSeconds = 20f;
    private const float MaxGrindSeconds = 40f;
    private const float ShopTapSeconds = 0.25f;
    private const float MapTapSeconds = 0.6f;
    private const string MapCloseButton = "Close Button";
    private const int FullStars = 3;
    private const float WallReach = 2.5f;
    private const float StuckSeconds = 1f;
    private const float BiteDistance = 3.8f;
    private const float ParkDistance = 8f;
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
    private readonly List<SceneObject> _found = new();
    private readonly List<SceneObject> _walls = new();
    private readonly HashSet<SceneObject> _tried = new();

    private Phase _phase = Phase.WalkToCrane;
    private float _phaseTime;
    private float _grindTime;
    private float _stepTime;
    private bool _holding;
    private int _tapFrames;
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
        input.SetTouch(_thumbAt, _thumbDown);
        if (_tapFrames > 0) { ContinueTap(input); return; }
        if (GameManager.Instance is not { } game || game.ps is not { } player || game.cs is not { } crane || game.ts is not { } truck)
            return;
        if (!ReferenceEquals(_scene, _host.Scene))
        {
            // A level change: start again from the character's point of view.
            _scene = _host.Scene;
            _holding = false;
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
            Release(input);
            Enter(Phase.Shop);
        }
        // The map opens in its zone: on the way somewhere else it is closed again, at the end of a level it takes the
        // player on to the next one.
        if (UIManager.Instance?.mapObj is { ActiveSelf: true } map)
        {
            Release(input);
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
                if (LevelDone(game)) { Enter(Phase.Travel); break; }
                if (player.vehicle == PlayerSpecial.Vehicle.Crane) { Enter(Phase.Grind); break; }
                // Walked into the truck's door on the way: straight out again, and away from it first.
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.LeaveTruck); break; }
                Walk(input, player, crane.doorTrigger!.Node.Position, crane, truck);
                if (_phaseTime > 20f) Enter(Phase.WalkToCrane);
                break;

            case Phase.Grind:
                if (LevelDone(game)) { Enter(Phase.Travel); break; }
                // Grinding time counts across a detour through the upgrade screen or the map.
                _grindTime += step;
                bool enough = _grindTime > MinGrindSeconds && CollectableStones() >= Math.Max(1, Math.Min(game.truckStackLimit - game.totalStoneSize, 8));
                if (enough || _grindTime > MaxGrindSeconds)
                {
                    _grindTime = 0;
                    // Parked out in the open a short walk from the truck, never among the rubble or behind a wall.
                    var fromTruck = new Vector2(crane.Node.Position.X - truck.Node.Position.X, crane.Node.Position.Z - truck.Node.Position.Z);
                    _goal = truck.Node.Position + Flatten(SafeNormal(fromTruck, Vector2.UnitX) * ParkDistance, 0f);
                    Enter(Phase.Park);
                    break;
                }
                Grind(input, crane);
                break;

            case Phase.Park:
                Steer(input, crane.Node.Position, _goal, reach: 2f);
                if (Flat(crane.Node.Position, _goal) < 1.5f || _phaseTime > 10f) Enter(Phase.LeaveCrane);
                break;

            case Phase.LeaveCrane:
            case Phase.LeaveTruck:
                if (player.vehicle == PlayerSpecial.Vehicle.OnFoot)
                {
                    var away = new Vector3(player.Node.Position.X - truck.Node.Position.X, 0, player.Node.Position.Z - truck.Node.Position.Z);
                    _goal = player.Node.Position + (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitX) * 4f;
                    Enter(_phase == Phase.LeaveCrane ? Phase.WalkToTruck : Phase.StepAway);
                    break;
                }
                Release(input);
                if (_stepTime > 0.3f) { Tap(input, UIManager.Instance!.outButton!); _stepTime = 0; }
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
                    _goal = truck.Node.Position + Vector3.Normalize(new Vector3(truck.Node.Position.X - _goal.X, 0, truck.Node.Position.Z - _goal.Z) + new Vector3(0, 0, 0.01f)) * 7f;
                    Enter(Phase.DriveOff);
                    break;
                }
                Steer(input, truck.Node.Position, _goal, reach: 2f);
                break;

            case Phase.StepAway:
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.LeaveTruck); break; }
                Steer(input, player.Node.Position, _goal, reach: 1f);
                if (Flat(player.Node.Position, _goal) < 1f || _phaseTime > 1.5f)
                    Enter(game.totalCoin >= CheapestStep() && _host.Scene.FindWithTag(UpgradeManager.ZoneTag) is not null ? Phase.WalkToShop : Phase.WalkToCrane);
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
                if (_host.Scene.FindAll<MapTrigger>().FirstOrDefault() is not { } zone) { Release(input); break; }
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
                if (Flat(truck.Node.Position, _goal) < 1.5f || _phaseTime > 4f)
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
            _chase = Nearest(RockTag, crane.Node.Position) ?? NearestWall(crane.Node.Position);
            _stepTime = 0;
            if (_chase is null) { Release(input); return; }
        }
        var at = crane.Node.Position;
        var rock = _chase.Node.Position;
        if (Flat(at, rock) < BiteDistance && _stepTime % StrokeSeconds > StrokeSeconds - EaseBackSeconds)
            Hold(input, new Vector2(at.X - rock.X, at.Z - rock.Z), CreepStick);
        else Steer(input, at, rock, reach: BiteDistance);
    }

    private void Collect(InputState input, GameManager game, TruckSpecial truck)
    {
        bool full = game.totalStoneSize >= game.truckStackLimit;
        if (!full && (_chase is null || !_chase.Exists() || _stepTime > 6f))
        {
            if (_chase is not null) _tried.Add(_chase);
            _chase = NearestStone(truck.Node.Position);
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

    /// <summary>Three stars, or nothing left to grind: time to move on.</summary>
    private bool LevelDone(GameManager game)
    {
        // Until the level's progress record has started, the level itself is not there to be done.
        if (game.ls is not { } level) return false;
        if (level.currentStar >= FullStars) return true;
        if (NearestWall(Vector3.Zero) is not null) return false;
        foreach (var rock in _host.Scene.FindAll<FractureSpecial>())
            if (rock.hp > 0) return false;
        return true;
    }

    // Travelling: pick the next level's entry, then press its travel button; otherwise close the map.
    private void UseMap(InputState input, SceneObject map)
    {
        if (_phase != Phase.Travel || map.GetComponentInChildren<MapScreen>() is not { maps.Count: > 0 } screen)
        {
            if (map.Node.Find(MapCloseButton) is { } close) Tap(input, close);
            return;
        }
        int next = (LevelManager.Instance?.currentLevelNumber ?? 0) % screen.maps.Count;
        var entry = screen.maps[next].GetComponent<MapSpecial>()!;
        var button = entry.travelButton is { ActiveInHierarchy: true } travel ? travel : entry.selectionButton!;
        Tap(input, button.Node);
    }

    // Every buy button of both tabs once, where it is shown: a step the coins do not cover is simply refused.
    private static readonly string[] ShopTaps =
        ["upgradeTabCrane", "buyButton1", "buyButton2", "buyButton3", "buyButton4", "buyButton5",
         "upgradeTabTruck", "buyButtonT1", "buyButtonT2", "upgradeExit"];

    private static readonly string[] PriceLabels = ["costText1", "costText2", "costText3", "costText4", "costText5", "costTextT1", "costTextT2"];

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
        Tap(input, _host.Scene.FindById(ShopTaps[_shopTap])!.Node);
        _shopTap += 1;
    }

    /// <summary>The lowest price the upgrade screen's labels show, read as a player reads them ("40$").</summary>
    private int CheapestStep()
    {
        int cheapest = int.MaxValue;
        foreach (var id in PriceLabels)
        {
            if (_host.Scene.FindById(id)?.GetComponent<TextLabel>() is not { } label) continue;
            var text = label.Text.TrimEnd('$');
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int price))
                cheapest = Math.Min(cheapest, price);
        }
        return cheapest;
    }

    private bool StartSale(GameManager game)
    {
        if (_host.Scene.FindWithTag(SellerTag) is not { } seller) return false;
        _goal = seller.Node.Position;
        _stonesBefore = game.totalStoneSize;
        Enter(Phase.Sell);
        return true;
    }

    private int CollectableStones()
    {
        FindRubble();
        int count = 0;
        foreach (var stone in _host.Scene.FindAll<StackStoneSpecial>())
            if (Collectable(stone)) count += 1;
        return count;
    }

    // Stones still among the rocks of a wall are left: driving in after them puts the truck up on the rubble.
    private SceneObject? NearestStone(Vector3 from)
    {
        FindRubble();
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var stone in _host.Scene.FindAll<StackStoneSpecial>())
        {
            if (!Collectable(stone) || _tried.Contains(stone.Object)) continue;
            float distance = Flat(stone.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (stone.Object, distance);
        }
        return best;
    }

    private void FindRubble()
    {
        _host.Scene.FindAllWithTag(RockTag, _found);
        _walls.Clear();
        foreach (var wall in _host.Scene.FindAll<PlayWallHolder>()) _walls.Add(wall.Object);
    }

    // Lying still, and not among rocks or at an intact wall.
    private bool Collectable(StackStoneSpecial stone) =>
        stone.GetComponent<RigidBody>() is null
        && !NearAny(stone.Node.Position, _found, RubbleReach) && !NearAny(stone.Node.Position, _walls, WallReach);

    private static bool NearAny(Vector3 at, List<SceneObject> objects, float reach)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && Flat(o.Node.Position, at) < reach) return true;
        return false;
    }

    private SceneObject? Nearest(string tag, Vector3 from)
    {
        _host.Scene.FindAllWithTag(tag, _found);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in _found)
        {
            if (!candidate.ActiveInHierarchy || candidate.GetComponent<FractureSpecial>() is not { hp: > 0 }) continue;
            float distance = Flat(candidate.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        return best;
    }

    private SceneObject? NearestWall(Vector3 from)
    {
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var wall in _host.Scene.FindAll<PlayWallHolder>())
        {
            float distance = Flat(wall.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (wall.Object, distance);
        }
        return best;
    }

    // On foot, the way to a goal goes round the vehicles it is not heading for: walking into a door boards that
    // vehicle, and their bodies push a walker along into it.
    private void Walk(InputState input, PlayerSpecial player, Vector3 goal, CraneSpecial crane, TruckSpecial truck)
    {
        var at = player.Node.Position;
        foreach (var vehicle in (ReadOnlySpan<SceneNode>)[crane.Node, truck.Node])
            if (Flat(vehicle.Position, goal) > VehicleClearance) goal = Around(at, goal, vehicle.Position, VehicleClearance);
        // A goal beside a vehicle (the other one's door, parked close) still keeps clear of that vehicle's door.
        foreach (var door in (ReadOnlySpan<SceneNode>)[crane.doorTrigger!.Node, truck.doorTrigger!.Node])
            if (Flat(door.Position, goal) > DoorClearance) goal = Around(at, goal, door.Position, DoorClearance);
        Steer(input, at, goal, reach: 1f);
    }

    private static Vector3 Around(Vector3 from, Vector3 to, Vector3 obstacle, float clearance)
    {
        var start = new Vector2(from.X, from.Z);
        var centre = new Vector2(obstacle.X, obstacle.Z);
        var outward = start - centre;
        // Too close already: straight out first.
        if (outward.Length() < clearance)
            return Flatten(centre + SafeNormal(outward, Vector2.UnitX) * (clearance + 1f), to.Y);
        var path = new Vector2(to.X, to.Z) - start;
        float along = path.LengthSquared() < 1e-4f ? 0f : Vector2.Dot(centre - start, path) / path.LengthSquared();
        if (along <= 0f || along >= 1f) return to;
        var off = start + path * along - centre;
        if (off.Length() >= clearance) return to;
        return Flatten(centre + SafeNormal(off, new Vector2(-path.Y, path.X)) * (clearance + 1f), to.Y);
    }

    private static Vector2 SafeNormal(Vector2 v, Vector2 otherwise) =>
        v.LengthSquared() > 1e-4f ? Vector2.Normalize(v) : Vector2.Normalize(otherwise);

    private static Vector3 Flatten(Vector2 v, float height) => new(v.X, height, v.Y);

    // The thumb goes down mid-screen in one frame and drags toward the goal from the next: the stick's up is world +Z.
    private void Steer(InputState input, Vector3 from, Vector3 to, float reach)
    {
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = flat.Length();
        Hold(input, Unstuck(from, flat), Math.Clamp(length / reach, 0.3f, 1f));
    }

    // The thumb at this share of the stick's reach in this direction; the first frame of a hold only puts it down.
    private void Hold(InputState input, Vector2 direction, float share)
    {
        var middle = input.ScreenSize / 2f;
        if (!_holding)
        {
            Touch(input, middle, true);
            _holding = true;
            return;
        }
        float length = direction.Length();
        var stick = length < 1e-3f ? Vector2.Zero : direction / length * share;
        Touch(input, middle + stick * StickRadius(input), true);
    }

    // Pinned against something for a second: back off to one side for a while, the other side next time, then aim
    // straight again.
    private Vector2 Unstuck(Vector3 at, Vector2 toward)
    {
        float now = _host.Time.UnscaledTime;
        // Back off and to one side: out of a corner as well as around whatever is in the way.
        if (now < _detourUntil) return new Vector2(-toward.Y, toward.X) * _detourSide - toward * 0.7f;
        if (Flat(at, _stuckFrom) > StuckDistance) (_stuckFrom, _stuckSince) = (at, now);
        else if (now - _stuckSince > StuckSeconds && toward.Length() > 1f)
        {
            _detourUntil = now + DetourSeconds;
            _detourSide = -_detourSide;
            (_stuckFrom, _stuckSince) = (at, _detourUntil);
        }
        return toward;
    }

    private void Release(InputState input)
    {
        if (!_holding) return;
        Touch(input, input.ScreenSize / 2f, false);
        _holding = false;
    }

    private Vector2 _tapAt;
    private Vector2 _thumbAt;
    private bool _thumbDown;

    private void Tap(InputState input, SceneNode button)
    {
        var rect = button.Object.GetComponent<RectNode>()!.ScreenRect;
        _tapAt = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Touch(input, _tapAt, true);
        _tapFrames = 1;
    }

    private void ContinueTap(InputState input)
    {
        Touch(input, _tapAt, false);
        _tapFrames = 0;
    }

    private void Touch(InputState input, Vector2 at, bool down)
    {
        (_thumbAt, _thumbDown) = (at, down);
        input.SetTouch(at, down);
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
        _stepTime = 0;
        _chase = null;
    }

    private static float StickRadius(InputState input) => ReferenceStickRadius * input.ScreenSize.Y / ReferenceHeight;
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
