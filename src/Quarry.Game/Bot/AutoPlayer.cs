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
    private const float MinGrindSeconds = 6f;
    private const float ShopTapSeconds = 0.25f;
    private const float MapCloseSeconds = 0.6f;
    private const string MapCloseButton = "Close Button";
    private const float WallReach = 2.5f;
    private const float StuckSeconds = 1f;
    private const float DetourSeconds = 1.5f;

    private enum Phase { WalkToCrane, Grind, Park, LeaveCrane, WalkToTruck, Collect, Sell, DriveOff, LeaveTruck, StepAway, WalkToShop, Shop }

    private readonly GameHost _host;
    private readonly IInputSource? _inner;
    private readonly List<SceneObject> _found = new();
    private readonly List<SceneObject> _walls = new();
    private readonly HashSet<SceneObject> _tried = new();

    private Phase _phase = Phase.WalkToCrane;
    private float _phaseTime;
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
        Decide(input, game, player, crane, truck);
    }

    private void Decide(InputState input, GameManager game, PlayerSpecial player, CraneSpecial crane, TruckSpecial truck)
    {
        // However it came to open, an open upgrade screen holds everything still until it is dealt with.
        if (_phase != Phase.Shop && UpgradeManager.Instance?.upgradeScreen is { ActiveSelf: true })
        {
            Release(input);
            Enter(Phase.Shop);
        }
        // Walked into the map's zone on the way: this player has no use for the map yet, so it closes it.
        if (UIManager.Instance?.mapObj is { ActiveSelf: true } map)
        {
            Release(input);
            if (_stepTime > MapCloseSeconds && map.Node.Find(MapCloseButton) is { } close)
            {
                Tap(input, close);
                _stepTime = 0;
            }
            return;
        }
        switch (_phase)
        {
            case Phase.WalkToCrane:
                if (player.vehicle == PlayerSpecial.Vehicle.Crane) { Enter(Phase.Grind); break; }
                // Walked into the truck's door on the way: straight out again, and away from it first.
                if (player.vehicle == PlayerSpecial.Vehicle.Truck) { Enter(Phase.LeaveTruck); break; }
                Steer(input, player.Node.Position, crane.doorTrigger!.Node.Position, reach: 1f);
                if (_phaseTime > 20f) Enter(Phase.WalkToCrane);
                break;

            case Phase.Grind:
                bool enough = _phaseTime > MinGrindSeconds && CollectableStones() >= Math.Max(1, Math.Min(game.truckStackLimit - game.totalStoneSize, 8));
                if (enough || _phaseTime > 40f)
                {
                    _goal = crane.Node.Position - crane.Node.Forward * 6f;
                    Enter(Phase.Park);
                    break;
                }
                Grind(input, crane);
                break;

            case Phase.Park:
                Steer(input, crane.Node.Position, _goal, reach: 2f);
                if (Flat(crane.Node.Position, _goal) < 1f || _phaseTime > 4f) Enter(Phase.LeaveCrane);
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
                Steer(input, player.Node.Position, truck.doorTrigger!.Node.Position, reach: 1f);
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
                Steer(input, player.Node.Position, _host.Scene.FindWithTag(UpgradeManager.ZoneTag)!.Node.Position, reach: 1f);
                break;

            case Phase.Shop:
                Shop(input);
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

    // Toward the nearest rock, then in and out again, the way a player nudges the blades into a wall.
    private void Grind(InputState input, CraneSpecial crane)
    {
        if (_chase is null || !_chase.Exists() || _stepTime > 8f)
        {
            _chase = Nearest(RockTag, crane.Node.Position) ?? NearestWall(crane.Node.Position);
            _stepTime = 0;
            if (_chase is null) { Release(input); return; }
        }
        var rock = _chase.Node.Position;
        float cycle = _stepTime % 1.2f;
        if (cycle < 0.9f) Steer(input, crane.Node.Position, rock, reach: 0.5f);
        else Steer(input, crane.Node.Position, crane.Node.Position - (rock - crane.Node.Position), reach: 0.5f);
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

    // The thumb goes down mid-screen in one frame and drags toward the goal from the next: the stick's up is world +Z.
    private void Steer(InputState input, Vector3 from, Vector3 to, float reach)
    {
        var middle = input.ScreenSize / 2f;
        if (!_holding)
        {
            input.SetTouch(middle, true);
            _holding = true;
            return;
        }
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        float length = flat.Length();
        flat = Unstuck(from, flat);
        var stick = length < 1e-3f ? Vector2.Zero : flat / length * Math.Clamp(length / reach, 0.3f, 1f);
        input.SetTouch(middle + stick * StickRadius(input), true);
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
        input.SetTouch(input.ScreenSize / 2f, false);
        _holding = false;
    }

    private Vector2 _tapAt;

    private void Tap(InputState input, SceneNode button)
    {
        var rect = button.Object.GetComponent<RectNode>()!.ScreenRect;
        _tapAt = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        input.SetTouch(_tapAt, true);
        _tapFrames = 1;
    }

    private void ContinueTap(InputState input)
    {
        input.SetTouch(_tapAt, false);
        _tapFrames = 0;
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
