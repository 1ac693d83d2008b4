using System.Globalization;
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Game.Bot;

/// <summary>What the bot sees of the level: rocks, walls, stones lying ready, and the prices on the upgrade screen.
/// It only ever reads.</summary>
internal sealed class Survey
{
    private const int FullStars = 3;
    // A stone's pickup reaches about this far; nearer the rocks of a wall the truck would drive up into them.
    private const float RubbleReach = 1.2f;
    private const float WallReach = 2.5f;

    private static readonly string[] PriceLabels = ["costText1", "costText2", "costText3", "costText4", "costText5", "costTextT1", "costTextT2"];

    private readonly List<SceneObject> _rocks = new();
    private readonly List<SceneObject> _walls = new();
    private readonly List<PlayWallHolder> _intact = new();
    private readonly List<StackStoneSpecial> _stones = new();

    public Scene Scene { get; set; } = null!;

    /// <summary>The nearest rock still standing, or else the nearest intact wall: what the crane grinds next.</summary>
    public SceneObject? NextToGrind(Vector3 from) => NearestRock(from) ?? NearestWall(from);

    /// <summary>Three stars, or nothing left to grind. Until the level's progress record has started, the level
    /// itself is not there to be done.</summary>
    public bool LevelDone(GameManager game) =>
        game.ls is { } level && (level.currentStar >= FullStars || !AnythingToGrind());

    // What NextToGrind finds something in, asked every frame: the first rock standing ends the look.
    private bool AnythingToGrind()
    {
        Scene.FindAllWithTag(FractureSpecial.RockTag, _rocks);
        foreach (var rock in _rocks)
            if (Standing(rock)) return true;
        Scene.FindAll(_intact);
        return _intact.Count > 0;
    }

    private static bool Standing(SceneObject rock) => rock.ActiveInHierarchy && rock.GetComponent<FractureSpecial>() is { hp: > 0 };

    public int CollectableStones()
    {
        FindRubble();
        int count = 0;
        foreach (var stone in _stones)
            if (Collectable(stone)) count += 1;
        return count;
    }

    public SceneObject? NearestStone(Vector3 from, HashSet<SceneObject> skip)
    {
        FindRubble();
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var stone in _stones)
        {
            if (!Collectable(stone) || skip.Contains(stone.Object)) continue;
            float distance = Ground.Distance(stone.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (stone.Object, distance);
        }
        return best;
    }

    /// <summary>The lowest price the upgrade screen's labels show, read as a player reads them ("40$").</summary>
    public int CheapestStep()
    {
        int cheapest = int.MaxValue;
        foreach (var id in PriceLabels)
        {
            if (Scene.FindById(id)?.GetComponent<TextLabel>() is not { } label) continue;
            if (int.TryParse(label.Text.TrimEnd('$'), NumberStyles.Integer, CultureInfo.InvariantCulture, out int price))
                cheapest = Math.Min(cheapest, price);
        }
        return cheapest;
    }

    private SceneObject? NearestRock(Vector3 from)
    {
        Scene.FindAllWithTag(FractureSpecial.RockTag, _rocks);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var rock in _rocks)
        {
            if (!Standing(rock)) continue;
            float distance = Ground.Distance(rock.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (rock, distance);
        }
        return best;
    }

    private SceneObject? NearestWall(Vector3 from)
    {
        Scene.FindAll(_intact);
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var wall in _intact)
        {
            float distance = Ground.Distance(wall.Node.Position, from);
            if (distance < bestDistance) (best, bestDistance) = (wall.Object, distance);
        }
        return best;
    }

    // The stones, and the rocks and intact walls they may still lie among.
    private void FindRubble()
    {
        Scene.FindAll(_stones);
        Scene.FindAllWithTag(FractureSpecial.RockTag, _rocks);
        Scene.FindAll(_intact);
        _walls.Clear();
        foreach (var wall in _intact) _walls.Add(wall.Object);
    }

    // Lying still, and not among rocks or at an intact wall.
    private bool Collectable(StackStoneSpecial stone) =>
        stone.Lying
        && !NearAny(stone.Node.Position, _rocks, RubbleReach) && !NearAny(stone.Node.Position, _walls, WallReach);

    private static bool NearAny(Vector3 at, List<SceneObject> objects, float reach)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && Ground.Distance(o.Node.Position, at) < reach) return true;
        return false;
    }
}
