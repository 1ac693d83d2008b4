/*
 * Checks that the JSON files under tuning/ are complete, are validated field by field, and change
 * play when edited. Edit takes the shipped text, swaps one fragment and writes the result through
 * the test's GameWorld. That has to happen before Load or Start, which read the content and throw
 * ContentException when a file is broken or missing.
 */
using System.Reflection;
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Content;

namespace Quarry.Game.Tests.Core;

public sealed class TuningFileTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private void Edit(string file, string part, string replacement)
    {
        var path = "tuning/" + file;
        var text = File.ReadAllText(Path.Combine(GameWorld.ShippedContent, path));
        // Without this check a fragment that no longer occurs in the shipped file would be
        // replaced nowhere, and the test would run on unedited values.
        Assert.Contains(part, text);
        _world.Write(path, text.Replace(part, replacement));
    }

    /// <summary>
    /// The types are found by their ContentDataAttribute through reflection, so a newly marked type
    /// becomes a test case without being listed here.
    /// </summary>
    public static TheoryData<Type> TuningTypes() =>
        new(typeof(GameAssembly).Assembly.GetTypes().Where(type => type.IsDefined(typeof(ContentDataAttribute))));

    [Theory]
    [MemberData(nameof(TuningTypes))]
    public void Every_tuning_file_the_game_reads_is_shipped_whole(Type tuning)
    {
        var content = _world.Host().Content;

        Assert.NotNull(content.Data(tuning));
        Assert.StartsWith("tuning/", tuning.GetCustomAttribute<ContentDataAttribute>()!.Path);
    }

    /// <summary>
    /// Each row holds the file, the fragment to find, its replacement, the dotted path of the field
    /// to be reported and the start of the problem text. An empty replacement removes the field.
    /// </summary>
    [Theory]
    [InlineData("vehicles.json", "\"AimTime\": 0.75,", "", "Crane.AimTime", "missing: a data file gives every value")]
    [InlineData("vehicles.json", "\"Color\": [1, 0, 0, 1]", "\"Color\": \"red\"", "Truck.FullWarning.Color", "expected a colour")]
    [InlineData("camera.json", "\"OffsetEasing\": 0.03", "\"OffsetEasing\": 3", "OffsetEasing", "expected a number from 0 to 1, got 3")]
    [InlineData("rocks.json", "\"StoneSpinSpread\": 90", "\"StoneSpinSpread\": 9.5", "Break.StoneSpinSpread", "expected an integer, got the number 9.5")]
    [InlineData("upgrades.json", "\"BladeSpeedGrowth\": 2", "\"BladeSpedGrowth\": 2", "BladeSpedGrowth", "unknown field")]
    [InlineData("interface.json", "\"Punch\": [0.1, 0.1, 0.1]", "\"Punch\": [0.1, 0.1]", "MapEntry.Punch", "expected an array of 3 numbers")]
    public void A_broken_tuning_file_stops_the_load_with_one_line_naming_the_file_and_the_field(
        string file, string part, string replacement, string field, string problem)
    {
        Edit(file, part, replacement);

        var error = Assert.Throws<ContentException>(() => _world.Load());

        // Only the beginning of the message is fixed, so details may follow the problem text, but
        // on the same line.
        Assert.StartsWith($"tuning/{file}: field '{field}': {problem}", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("vehicles.json")]
    [InlineData("camera.json")]
    [InlineData("rocks.json")]
    [InlineData("upgrades.json")]
    [InlineData("interface.json")]
    public void A_missing_tuning_file_stops_the_load_naming_it(string file)
    {
        File.Delete(Path.Combine(_world.ContentRoot, "tuning", file));

        var error = Assert.Throws<ContentException>(() => _world.Load());

        Assert.Equal($"tuning/{file}: file not found", error.Message);
    }

    [Fact]
    public void Tuned_values_play_without_a_rebuild()
    {
        Edit("camera.json", "\"Crane\": { \"Y\": 40, \"Z\": -90 }", "\"Crane\": { \"Y\": 55, \"Z\": -120 }");
        Edit("vehicles.json", "\"Idle\": 2", "\"Idle\": 3");
        var host = _world.Start();

        host.WalkIntoCrane();
        // Four seconds give the camera time to reach its place at the crane; the check below
        // compares exact values, so it must have arrived.
        host.RunSeconds(4);

        Assert.Equal((55f, -120f), (host.Rig().camY, host.Rig().camZ));
        Assert.Equal(3f, host.Crane().currentBladeSpeed);
    }
}
