using Quarry.Platform.Hosting;

namespace Quarry.Game.Core;

/// <summary>
/// What one run of the program earned, broke and sold, and the best stars seen on each level number, counted across
/// every level change. Optional: the desktop program sets it up for its run report, and the game counts into it only
/// when it is there.
/// </summary>
public sealed class RunTally : HostService
{
    private readonly SortedDictionary<int, int> _stars = new();

    public int CoinsEarned { get; private set; }
    public int RocksBroken { get; private set; }
    public int StonesSold { get; private set; }

    /// <summary>The most stars each level number showed while it was played, by level number.</summary>
    public IReadOnlyDictionary<int, int> StarsByLevel => _stars;

    public void RockBroken() => RocksBroken += 1;

    public void StoneSold() => StonesSold += 1;

    public void CoinsGained(int coins) => CoinsEarned += coins;

    protected override void EndOfFrame()
    {
        if (LevelManager.Instance is not { } levels || GameManager.Instance?.ls is not { } record) return;
        int level = levels.currentLevelNumber;
        if (!_stars.TryGetValue(level, out int best) || record.currentStar > best) _stars[level] = record.currentStar;
    }
}
