using Quarry.Platform.Scene;

namespace Quarry.Game.Rocks;

/// <summary>The root of a pieced wall: at its first frame it gives its own hit points to the rocks directly under it.</summary>
public sealed class BreakWallSpecial : Component
{
    public float hp;

    protected override void Start()
    {
        for (int i = 0; i < Node.ChildCount; i++)
            if (Node.GetChild(i).Object.GetComponent<FractureSpecial>() is { } rock) rock.hp = hp;
    }
}
