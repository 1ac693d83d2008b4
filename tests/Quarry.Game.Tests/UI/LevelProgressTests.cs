/*
 * Checks how a level's progress record is read from storage, shown as stars on the HUD and the
 * map, and written back. A test seeds the store before the game starts, then reaches the live
 * record through GameManager's ls and compares it with UIManager's HUD. A storage key is a field
 * name followed directly by the record's name, so two levels keep separate values. xUnit builds a
 * new instance for each case, so each gets its own GameWorld, disposed afterwards.
 */
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Graphics;
using Quarry.Platform.Storage;

namespace Quarry.Game.Tests.UI;

public sealed class LevelProgressTests : IDisposable
{
    private const string Record = "Quarry Meadow Progress";
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_first_visit_starts_at_nothing_with_grey_hud_stars_and_the_map_as_it_was()
    {
        var host = _world.Start();
        var hud = UIManager.Instance!;
        var record = GameManager.Instance!.ls!;

        Assert.Equal(Record, record.Name);
        Assert.Equal(0f, record.currentProgress);
        Assert.Equal(0, record.currentStar);
        Assert.All(Enumerable.Range(1, 3).SelectMany(hud.TierStars), star => Assert.Equal(Color.Grey, star.Color));
        Assert.Same(hud.mapObj!.GetComponent<MapScreen>()!.maps[0].GetComponent<MapSpecial>(), record.map);
        // A missing star on the map is see-through over its dark outline; only earned ones turn gold (white tint).
        Assert.All(record.map!.stars, star => Assert.Equal(0f, star.Color.A));
    }

    /// <summary>
    /// HUD stars add up by tier, 1, then 1 + 2 = 3, then 1 + 2 + 3 = 6, while the map lights one
    /// star per stored star.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 6, 3)]
    public void Stored_stars_light_the_hud_and_the_map(int stored, int whiteHudStars, int whiteMapStars)
    {
        _world.Store(s => { s.SetInt("currentStar" + Record, stored); s.SetFloat("currentProgress" + Record, 0.8f); });
        var host = _world.Start();
        var hud = UIManager.Instance!;
        var hudStars = Enumerable.Range(1, 3).SelectMany(hud.TierStars).ToList();
        var mapStars = GameManager.Instance!.ls!.map!.stars;

        Assert.Equal(whiteHudStars, hudStars.Count(s => s.Color == Color.White));
        Assert.Equal(6 - whiteHudStars, hudStars.Count(s => s.Color == Color.Grey));
        Assert.Equal(whiteMapStars, mapStars.Count(s => s.Color == Color.White));
        Assert.Equal(0.8f, hud.progressBar!.FillAmount);
    }

    [Fact]
    public void An_out_of_range_star_count_changes_no_colour()
    {
        // Seven lies beyond the three tiers, and the HUD must then stay grey rather than light up
        // fully.
        _world.Store(s => s.SetInt("currentStar" + Record, 7));
        var host = _world.Start();

        Assert.All(Enumerable.Range(1, 3).SelectMany(UIManager.Instance!.TierStars), s => Assert.Equal(Color.Grey, s.Color));
    }

    [Fact]
    public void Progress_and_stars_are_written_when_the_level_is_left_and_when_the_game_quits()
    {
        var host = _world.Start();
        var record = GameManager.Instance!.ls!;
        // A value above 1 shows that progress is stored as it is, not clamped to the range of a
        // bar.
        record.currentProgress = 1.4f;
        record.currentStar = 2;
        LevelManager.Instance!.NextLevel();
        host.RunFrame();

        var stored = _world.Stored();
        Assert.Equal(1.4f, stored.GetFloat("currentProgress" + Record));
        Assert.Equal(2, stored.GetInt("currentStar" + Record));

        // After this frame ls is the next level's record, which is why the quit is checked under
        // the Granite Ridge key.
        host.RunFrame();
        GameManager.Instance!.ls!.currentStar = 1;
        _world.Quit(host);
        Assert.Equal(1, _world.Stored().GetInt("currentStarGranite Ridge Progress"));
    }

    [Fact]
    public void Leftover_chunks_and_stray_objects_are_cleared_when_the_level_starts()
    {
        // Load leaves the first frames to the test, so these objects exist before the level's
        // start-up clearing runs.
        var host = _world.Load();
        var chunk = host.Scene.CreateObject("Chunk");
        chunk.Tag = "LittleChunk";
        var stray = host.Scene.CreateObject("New Game Object");
        stray.SetActive(false);
        // Letter case and being active are what set this object apart from the stray one, and it
        // must survive.
        var keep = host.Scene.CreateObject("new game object");
        host.RunFrames(2);

        Assert.True(chunk.IsDestroyed);
        Assert.True(stray.IsDestroyed);
        Assert.False(keep.IsDestroyed);
    }

    [Fact]
    public void The_refresh_is_logged()
    {
        var host = _world.Load();
        var lines = new List<string>();
        host.Log.Written += (_, line) => lines.Add(line);
        host.RunFrame();

        Assert.Contains("Progress refreshed!", lines);
    }
}
