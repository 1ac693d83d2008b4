/*
 * Checks which level template LevelManager places for a stored level number, under each loader
 * type, and what NextLevel, ReloadLevel and ToLevel do to that number. Most tests go through Load,
 * which swaps in small named templates after the scene has loaded but before the first frame
 * places a level. A reload builds the scene anew with its own lists, so a test that needs the test
 * templates again has to set them between two frames. The last two tests use the game's real
 * levels.
 */
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Tests.Core;

public sealed class LevelManagerTests : IDisposable
{
    private readonly GameWorld _world = new();

    /// <summary>
    /// Writes six level and two boss templates. They have to be on disk before a host loads, as
    /// Load fetches them through the host's content.
    /// </summary>
    public LevelManagerTests()
    {
        // Five plain level templates, named so the test can tell which one the loader placed.
        for (int i = 1; i <= 6; i++) _world.Write($"templates/test/level{i}.json", $$"""{ "name": "Test Level {{i}}" }""");
        for (int i = 1; i <= 2; i++) _world.Write($"templates/test/boss{i}.json", $$"""{ "name": "Test Boss {{i}}" }""");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>The game scene with its loader given test templates, stopped before the level starts.</summary>
    private GameHost Load(LevelManager.LoaderType type, int? storedLevel, int seed = 1, int levels = 5)
    {
        // A null storedLevel writes nothing, which is how a test gets a true first run.
        if (storedLevel is { } stored) _world.Store(s => s.SetInt("level", stored));
        var host = _world.Load(seed: seed);
        var loader = LevelManager.Instance!;
        loader.loadType = type;
        loader.levels = Enumerable.Range(1, levels).Select(i => host.Content.GetTemplate($"test/level{i}")).ToList();
        loader.withTheBossLevels = [host.Content.GetTemplate("test/boss1"), host.Content.GetTemplate("test/boss2")];
        // The first frame places the level, so the loader's type and lists must be set above this
        // line.
        host.RunFrame();
        return host;
    }

    /// <summary>
    /// The -1 default tells a level that was never stored from a stored 0.
    /// </summary>
    private static int Stored(GameHost host) => host.Service<SettingsStore>().GetInt("level", -1);

    [Fact]
    public void The_first_run_stores_level_1_and_plays_the_first_template()
    {
        var host = Load(LevelManager.LoaderType.Serial, storedLevel: null);

        Assert.Equal(1, Stored(host));
        Assert.Equal("Test Level 1", host.PlacedLevel());
        Assert.Equal("Level 1", UIManager.Instance!.levelIndex!.Text);
    }

    [Fact]
    public void A_stored_zero_reads_as_the_first_level()
    {
        var host = Load(LevelManager.LoaderType.Serial, storedLevel: 0);

        Assert.Equal(1, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal(1, Stored(host));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void Serial_plays_the_nth_template_while_there_is_one(int level)
    {
        var host = Load(LevelManager.LoaderType.Serial, level);
        Assert.Equal($"Test Level {level}", host.PlacedLevel());
    }

    [Fact]
    public void Serial_beyond_the_list_plays_random_ones_of_it()
    {
        var placed = new HashSet<string>();
        // One seed gives one draw, so variety needs several worlds, each with its own seed. Each
        // is disposed at the end of its round.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var world = new GameWorld();
            for (int i = 1; i <= 5; i++) world.Write($"templates/test/level{i}.json", $$"""{ "name": "Test Level {{i}}" }""");
            // Gives 6, 7 or 8, all beyond the five templates in the list.
            world.Store(s => s.SetInt("level", 6 + seed % 3));
            var host = world.Load(seed: seed);
            LevelManager.Instance!.loadType = LevelManager.LoaderType.Serial;
            LevelManager.Instance!.levels = Enumerable.Range(1, 5).Select(i => host.Content.GetTemplate($"test/level{i}")).ToList();
            host.RunFrame();
            placed.Add(host.PlacedLevel());
        }

        Assert.True(placed.Count > 1, "different seeds draw different templates");
        Assert.All(placed, name => Assert.StartsWith("Test Level ", name));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void With_design_property_every_third_level_is_a_boss_level(int level, bool boss)
    {
        var host = Load(LevelManager.LoaderType.WithDesignProperty, level);
        Assert.StartsWith(boss ? "Test Boss " : "Test Level ", host.PlacedLevel());
    }

    /// <summary>
    /// Every third number takes a boss, level / 3 of them so far, and the rest count through the
    /// plain list. Level 6 plays boss 6/3 = 2; level 8 has two bosses before it and plays plain
    /// template 8 - 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(1, "Test Level 1")]
    [InlineData(2, "Test Level 2")]
    [InlineData(3, "Test Boss 1")]
    [InlineData(4, "Test Level 3")]
    [InlineData(6, "Test Boss 2")]
    [InlineData(8, "Test Level 6")]
    public void With_design_property_each_level_number_plays_its_own_template_in_turn_while_the_lists_last(int level, string template)
    {
        // Six templates instead of the usual five, because level 8 needs the sixth.
        var host = Load(LevelManager.LoaderType.WithDesignProperty, level, levels: 6);
        Assert.Equal(template, host.PlacedLevel());
    }

    [Fact]
    public void A_replay_plays_the_identical_template_again_and_again_and_the_next_level_chooses_afresh()
    {
        var host = Load(LevelManager.LoaderType.Random, storedLevel: 4, seed: 7);
        var first = host.PlacedLevel();
        var drawn = new List<string>();

        for (int i = 0; i < 6; i++)
        {
            LevelManager.Instance!.ReloadLevel();
            host.RunFrame();
            // The first frame carries out the reload, which brings back the scene's own lists.
            // They are replaced here, before the second frame places the level.
            LevelManager.Instance!.levels = Enumerable.Range(1, 5).Select(n => host.Content.GetTemplate($"test/level{n}")).ToList();
            host.RunFrame();
            drawn.Add(host.PlacedLevel());
        }
        // Were a replay drawn afresh, six draws from five templates would hardly all match the
        // first.
        Assert.All(drawn, name => Assert.Equal(first, name));
        Assert.Equal(4, Stored(host));

        var afterNext = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            LevelManager.Instance!.NextLevel();
            host.RunFrame();
            LevelManager.Instance!.levels = Enumerable.Range(1, 5).Select(n => host.Content.GetTemplate($"test/level{n}")).ToList();
            host.RunFrame();
            afterNext.Add(host.PlacedLevel());
        }
        Assert.True(afterNext.Count > 1, "a next level draws again instead of replaying");
        // Eight steps on from level 4; the replays before them added nothing.
        Assert.Equal(12, Stored(host));
    }

    [Fact]
    public void ToLevel_stores_the_number_and_the_next_start_plays_and_shows_it()
    {
        var host = Load(LevelManager.LoaderType.Serial, storedLevel: 9);
        // A slowed clock, to show that the new level start sets the time scale back to 1.
        host.Time.TimeScale = 0.25f;

        LevelManager.Instance!.ToLevel(4);
        // The number is stored at once, before any frame runs; the level itself changes in the
        // frames after.
        Assert.Equal(4, Stored(host));
        host.RunFrame();
        host.RunFrame();

        Assert.Equal(4, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal("Level 4", UIManager.Instance!.levelIndex!.Text);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void Next_level_counts_up_and_reload_keeps_the_number()
    {
        var host = Load(LevelManager.LoaderType.Serial, storedLevel: 2);

        LevelManager.Instance!.NextLevel();
        // The label already counts up within the call, before the new level is placed.
        Assert.Equal("Level 3", UIManager.Instance!.levelIndex!.Text);
        host.RunFrames(2);
        Assert.Equal(3, Stored(host));
        // The test templates went with the old scene, so level 3 now comes from the lists the game
        // scene brings itself.
        Assert.Equal("Boss Quarry", host.PlacedLevel());

        LevelManager.Instance!.ReloadLevel();
        host.RunFrames(2);
        Assert.Equal(3, Stored(host));
        Assert.Equal("Boss Quarry", host.PlacedLevel());
    }

    [Fact]
    public void Every_level_the_lists_hold_plays_at_its_number_with_its_progress_record_on_that_number_s_map_entry()
    {
        var host = _world.Load();
        // Counts the levels from the real lists, so a level added to the content is covered
        // without touching the test.
        int count = LevelManager.Instance!.levels.Count + LevelManager.Instance!.withTheBossLevels.Count;
        _world.Quit(host);

        for (int level = 1; level <= count; level++)
        {
            int number = level;
            _world.Store(s => s.SetInt("level", number));
            host = _world.Start();
            // Objects from the scene file have ids and the placed level does not, which makes it
            // the one root without an id.
            var record = host.Scene.Roots.Single(r => r.Id is null).GetComponentInChildren<LevelSpecial>()!;
            // Levels count from 1 and map entries from 0. A mismatch would store progress under
            // another level's map entry.
            Assert.True(record.level == number - 1, $"level {number} plays '{host.PlacedLevel()}', whose record picks map entry {record.level}");
            _world.Quit(host);
        }
    }

    [Fact]
    public void A_broken_level_stops_only_a_load_that_may_place_it_and_travelling_to_it_keeps_the_running_level()
    {
        var file = Path.Combine(_world.ContentRoot, "templates", "levels", "level2.json");
        // Adds a misspelt field to the second level only. The game still starts, because the first
        // level is the one to be placed.
        File.WriteAllText(file, File.ReadAllText(file).Replace("\"type\": \"LevelSpecial\"", "\"type\": \"LevelSpecial\", \"levle\": 1", StringComparison.Ordinal));
        const string Problem = "templates/levels/level2.json: object 'Granite Ridge/Granite Ridge Progress': field 'LevelSpecial.levle': unknown field";
        var host = _world.Start();
        var running = host.PlacedLevel();

        LevelManager.Instance!.NextLevel();
        host.RunFrames(2);

        // The move to level 2 fails, so the running level stays and the problem becomes a warning.
        Assert.Equal(running, host.PlacedLevel());
        Assert.Contains(_world.Warnings, line => line.EndsWith(Problem, StringComparison.Ordinal));
        _world.Quit(host);
        // A fresh load has no running level to keep, so here the same problem stops it, with the
        // place in the scene put before the message.
        var error = Assert.Throws<ContentException>(() => _world.Load());
        Assert.Equal($"scenes/Game.json: object 'Levels': field 'LevelManager': {Problem}", error.Message);
    }
}
