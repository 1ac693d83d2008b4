/*
 * Checks how a JSON data file becomes a typed record through Content.Data, and how its faults are
 * reported. ProbeTuning names its file by attribute and holds a nested ProbeInner; TunedProbe is a
 * component that declares it reads that record, which ties the file to the loading of a scene. The
 * tests write the file into a TestWorld, then either ask for the record directly or load a scene
 * whose template carries TunedProbe.
 */
using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Content;

/// <summary>
/// Records compare by value, the nested Inner included, so one Assert.Equal covers all the fields.
/// </summary>
[ContentData("tuning/probe.json")]
public sealed record ProbeTuning
{
    /// <summary>
    /// The reader enforces this range: a Time of 11 is refused in the cases below.
    /// </summary>
    [Range(0, 10)] public float Time { get; init; }
    public int Count { get; init; }
    public Vector3 Punch { get; init; }
    public required ProbeInner Inner { get; init; }
}

public sealed record ProbeInner
{
    public float Scale { get; init; }
}

/// <summary>Reads the probe tuning while it runs, so content that uses it reads the file first.</summary>
[ReadsData(typeof(ProbeTuning))]
public sealed class TunedProbe : Component;

public sealed class DataFileTests : IDisposable
{
    private const string Whole = """
        // comments and trailing commas, as in every content file
        { "Time": 0.25, "Count": 3, "Punch": [0.5, -0.5, 0.5], "Inner": { "Scale": 1.5, }, }
        """;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_data_file_is_read_once_into_its_record_with_every_value()
    {
        _world.Write("tuning/probe.json", Whole);
        var content = _world.Host().Content;

        var tuning = content.Data<ProbeTuning>();

        Assert.Equal(new ProbeTuning { Time = 0.25f, Count = 3, Punch = new(0.5f, -0.5f, 0.5f), Inner = new ProbeInner { Scale = 1.5f } }, tuning);
        // With the file gone, the same instance can come only from what the first read kept.
        File.Delete(Path.Combine(_world.ContentRoot, "tuning", "probe.json"));
        Assert.Same(tuning, content.Data<ProbeTuning>());
    }

    /// <summary>
    /// An absent field, even one inside Inner, is an error and does not fall back to 0. The number
    /// 1e39 is too large for a float and turns into Infinity. The message has to start with the
    /// file and the problem; more may follow.
    /// </summary>
    [Theory]
    [InlineData("""{ "Time": 0.25, "Count": 3, "Punch": [0, 0, 0] }""", "field 'Inner': missing: a data file gives every value")]
    [InlineData("""{ "Time": 0.25, "Count": 3, "Punch": [0, 0, 0], "Inner": {} }""", "field 'Inner.Scale': missing: a data file gives every value")]
    [InlineData("""{ "Time": 0.25, "Count": 3, "Punch": [0, 0, 0], "Inner": null }""", "field 'Inner': expected a value, got null")]
    [InlineData("""{ "Time": 0.25, "Count": 3, "Punch": [0, 0, 0], "Inner": { "Scale": 1, "Sclae": 1 } }""", "field 'Inner.Sclae': unknown field")]
    [InlineData("""{ "Time": 11, "Count": 3, "Punch": [0, 0, 0], "Inner": { "Scale": 1 } }""", "field 'Time': expected a number from 0 to 10, got 11")]
    [InlineData("""{ "Time": 0.25, "Count": 2.5, "Punch": [0, 0, 0], "Inner": { "Scale": 1 } }""", "field 'Count': expected an integer, got the number 2.5")]
    [InlineData("""{ "Time": 0.25, "Count": 3, "Punch": [0, 1e39, 0], "Inner": { "Scale": 1 } }""", "field 'Punch': expected a finite number, got Infinity")]
    [InlineData("""[1, 2]""", "a data file is one JSON object of its values")]
    [InlineData("""{ "Time": """, "not valid JSON (line 1)")]
    public void A_broken_data_file_is_refused_with_one_line_naming_the_file_and_the_field(string text, string problem)
    {
        _world.Write("tuning/probe.json", text);

        var error = Assert.Throws<ContentException>(() => _world.Host().Content.Data<ProbeTuning>());

        Assert.StartsWith("tuning/probe.json: " + problem, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_scene_using_a_component_that_reads_a_broken_or_missing_data_file_stops_its_load_with_the_file_s_own_line()
    {
        // Through a template, whose own faults would be told as the template's: the data file's are its own.
        _world.Write("templates/probe.json", """{ "name": "Probe", "components": [ { "type": "TunedProbe" } ] }""");
        _world.Scene("s", """[ { "template": "probe" } ]""");
        var host = _world.Host();

        // The whole message is compared, so neither the scene nor the template may be put in front
        // of the data file's own line.
        Assert.Equal("tuning/probe.json: file not found", Assert.Throws<ContentException>(() => host.LoadScene("s")).Message);

        // The same host loads again after each failure, so a failed read must not be kept. Punch
        // and Inner are missing here too, but the message names just Count, the first one absent.
        _world.Write("tuning/probe.json", """{ "Time": 0.25 }""");
        Assert.Equal("tuning/probe.json: field 'Count': missing: a data file gives every value",
            Assert.Throws<ContentException>(() => host.LoadScene("s")).Message);

        _world.Write("tuning/probe.json", Whole);
        host.LoadScene("s");
        Assert.Equal(3, host.Content.Data<ProbeTuning>().Count);
    }
}
