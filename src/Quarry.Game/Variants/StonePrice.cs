using Quarry.Game.Core;
using Quarry.Platform.Scene;

namespace Quarry.Game.Variants;

/// <summary>
/// A level that pays its own price per stone sold (boss levels pay more for their gold). The price lasts while the
/// level is played: every level change reloads the scene, whose game manager starts again at its own price.
/// </summary>
public sealed class StonePrice : Component
{
    public int stoneCost;

    protected override void Start() => GameManager.Instance!.stoneCost = stoneCost;
}
