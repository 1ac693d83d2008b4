using Quarry.Platform.Hosting;

namespace Quarry.Game.Core;

/// <summary>
/// What one run of the program earned, broke and sold, and the best stars seen on each level number, counted across
/// every level change. Optional: the desktop program sets it up for its run report; it counts what the game's events
/// tell.
/// </summary>
public sealed class RunTally : HostService
{
    /// <summary>The host's tally, set up and listening from the first call on.</summary>
    public static RunTally Of(GameHost host)
    {
        if (host.FindService<RunTally>() is { } tally) return tally;
        tally = host.AddService(new RunTally());
        GameEvents.Of(host).Happened += tally.Count;
        return tally;
    }

    private readonly SortedDictionary<int, int> _stars = new();

    public int CoinsEarned { get; private set; }
    public int RocksBroken { get; private set; }
    public int StonesSold { get; private set; }

    /// <summary>The most stars each level number showed while it was played, by level number.</summary>
    public IReadOnlyDictionary<int, int> StarsByLevel => _stars;

    private void Count(GameMoment moment, int amount)
    {
        if (moment == GameMoment.RockBroken) RocksBroken += 1;
        else if (moment == GameMoment.StoneSold) StonesSold += 1;
        else if (moment == GameMoment.CoinsGained) CoinsEarned += amount;
    }

    protected override void EndOfFrame()
    {
        if (LevelManager.Instance is not { } levels || GameManager.Instance?.ls is not { } record) return;
        int level = levels.currentLevelNumber;
        if (!_stars.TryGetValue(level, out int best) || record.currentStar > best) _stars[level] = record.currentStar;
    }
}
