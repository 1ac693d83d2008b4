using CsCheck;
using Quarry.Game.Bot;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.Fuzz;

/// <summary>
/// Bad input never crashes the game. Each case damages one shipped content file, or one file a real run saved, and
/// then loads the game with the built-in player: a content file may stop the load with one clean line; otherwise (and
/// always for stored files, which are set aside instead) the game must play 2,000 frames without logging an error.
/// QUARRY_FUZZ_CASES sets how many cases run in all, split between the two (200 unless set); QUARRY_FUZZ_SEED replays
/// the seed a failure printed. A plain `dotnet test` draws the same cases every time, so a run never depends on the
/// day's draw; setting QUARRY_FUZZ_CASES draws new ones.
/// </summary>
public sealed class BadInputTests(SavedRun run) : IClassFixture<SavedRun>
{
    private const int Frames = 2000;

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("QUARRY_FUZZ_CASES"), out var cases) && cases > 1 ? cases : 200;

    private const string UsualSeed = "QuarryFuzz01";

    private static string? Seed =>
        Environment.GetEnvironmentVariable("QUARRY_FUZZ_SEED") is { Length: > 0 } seed ? seed
        : Environment.GetEnvironmentVariable("QUARRY_FUZZ_CASES") is { Length: > 0 } ? null
        : UsualSeed;

    private static readonly string[] ContentFiles = Directory
        .GetFiles(GameWorld.ShippedContent, "*", SearchOption.AllDirectories)
        .Select(path => Path.GetRelativePath(GameWorld.ShippedContent, path).Replace('\\', '/'))
        .Where(path => !path.StartsWith("scenes/", StringComparison.Ordinal) || path == "scenes/Game.json")
        .Order(StringComparer.Ordinal)
        .ToArray();

    private static Gen<Mutation> Mutations(IReadOnlyList<string> files) =>
        Gen.Select(Gen.Int[0, files.Count - 1], Gen.Enum<Damage>(), Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue],
            (file, damage, where, how) => new Mutation(files[file], damage, where, how));

    [Fact]
    public void A_damaged_content_file_stops_the_load_with_one_line_or_the_game_plays_on_without_an_error() =>
        Mutations(ContentFiles).Sample(mutation => PlaysOrRefuses(mutation, contentDamaged: true), iter: Cases / 2, threads: 1, seed: Seed);

    [Fact]
    public void A_damaged_saved_game_or_settings_file_is_set_aside_and_the_game_plays_on_without_an_error() =>
        Mutations(run.Files.Keys.Order(StringComparer.Ordinal).ToArray())
            .Sample(mutation => PlaysOrRefuses(mutation, contentDamaged: false), iter: Cases - Cases / 2, threads: 1, seed: Seed);

    private void PlaysOrRefuses(Mutation mutation, bool contentDamaged)
    {
        using var world = new GameWorld();
        run.CopyTo(world.DataFolder);
        var damaged = Path.Combine(contentDamaged ? world.ContentRoot : world.DataFolder, mutation.File);
        File.WriteAllBytes(damaged, mutation.Apply(File.ReadAllBytes(damaged)));
        var errors = new List<string>();
        var host = world.Host();
        host.Log.ConsoleLevel = (LogLevel)int.MaxValue;
        host.Log.Written += (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        host.InputSource = new AutoPlayer(host, host.InputSource);

        try { host.LoadScene("Game"); }
        catch (ContentException refused)
        {
            Assert.True(contentDamaged, $"{mutation}: the shipped content was refused: {refused.Message}");
            Assert.DoesNotContain('\n', refused.Message);
            Assert.Matches(@"^(scenes|templates|tuning|materials|meshes|sprites)/[^:]+: ", refused.Message);
            Assert.Empty(errors);
            return;
        }
        host.RunFrames(Frames);
        world.Quit(host);
        Assert.True(errors.Count == 0, $"{mutation}: {errors.FirstOrDefault()}");
    }
}
