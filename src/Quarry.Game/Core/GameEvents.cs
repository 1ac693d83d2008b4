using Quarry.Platform.Hosting;

namespace Quarry.Game.Core;

/// <summary>The moments of play a player notices, for whatever answers them: sounds, the run's tally, guidance.</summary>
public enum GameMoment { RockHit, RockBroken, StonePicked, StoneSold, CoinsGained, StarAwarded, PurchaseRefused, Purchased }

/// <summary>
/// Tells listeners when a moment of play happens, on the main thread, inside the callback that made it happen; the
/// amount is the coins gained, the star tier, or 1. One per host, made on first use, so it outlives scene
/// reloads; listeners that live in a scene unsubscribe when they are disabled.
/// </summary>
public sealed class GameEvents : HostService
{
    public event Action<GameMoment, int>? Happened;

    public static GameEvents Of(GameHost host) => host.FindService<GameEvents>() ?? host.AddService(new GameEvents());

    public static void Raise(GameHost host, GameMoment moment, int amount = 1) => Of(host).Happened?.Invoke(moment, amount);
}
