/*
 * Runs the Animator in small scenes written as JSON and checks what its clips do to nodes over a
 * known number of fixed frames. Start builds a shared scene around the clips a test gives it; the
 * test then sets parameters, runs frames and compares positions, rotations or clip weights with
 * worked values. Two tests write their own content instead: one for controllers that must fail the
 * load, one for two copies of a template.
 */
using System.Numerics;
using Quarry.Platform.Animation;
using Quarry.Platform.Content;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Seconds per frame: ten frames make 0.25 s, a quarter of a 1 Hz cycle.
    /// </summary>
    private const float Frame = 0.025f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A character whose body bobs and walks or runs, and a wheel that spins with "speedMult".</summary>
    private (GameHost Host, Animator Animator, SceneNode Body, SceneNode Wheel) Start(string clips)
    {
        // In a raw string opened with two dollar signs only doubled braces insert a value, so
        // single braces stay JSON. Clips point at nodes by id (body), while the Find calls below
        // use names (Body).
        _world.Scene("anim", $$"""
            [ { "name": "Player", "components": [ { "type": "Animator",
                  "Parameters": [ { "Name": "speedMult", "Float": 1 }, { "Name": "run", "Bool": false } ],
                  "Clips": [ {{clips}} ] } ], "children": [
                { "id": "body", "name": "Body", "position": [0, 1, 0] },
                { "id": "wheel", "name": "Wheel" } ] } ]
            """);
        var host = _world.Start("anim");
        var player = host.Scene.FindObjectsByName("Player").Single();
        return (host, player.GetComponent<Animator>()!, player.Node.Find("Body")!, player.Node.Find("Wheel")!);
    }

    [Theory]
    [InlineData(1f, 10, 0.5f)]   // a quarter of a 1 Hz cycle: the top of the bob
    [InlineData(2f, 5, 0.5f)]    // twice the speed reaches it in half the time
    [InlineData(2f, 10, 0f)]     // and is back at rest after half a cycle
    [InlineData(0f, 10, 0f)]     // standing still stops the cycle
    public void SpeedMult_scales_how_fast_a_cycle_runs(float speedMult, int frames, float height)
    {
        var (host, animator, body, _) = Start("""{ "Target": { "ref": "body" }, "Channel": "PositionY", "Amplitude": 0.5, "Frequency": 1, "Speed": "speedMult" }""");
        animator.SetFloat("speedMult", speedMult);
        host.RunFrames(frames, Frame);

        // The body rests at Y = 1 and the clip adds to that. With speed 2 and 5 frames, 5 x 0.025
        // x 2 = 0.25 cycle, where the sine is 1, so amplitude 0.5 gives 1.5.
        Assert.Equal(1 + height, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_spin_turns_steadily_about_its_axis()
    {
        var (host, animator, _, wheel) = Start("""{ "Target": { "ref": "wheel" }, "Channel": "RotationX", "Shape": "Spin", "Amplitude": 360, "Frequency": 1, "Speed": "speedMult" }""");
        animator.SetFloat("speedMult", 0.5f);
        host.RunFrames(10, Frame); // 0.25 s at half a turn a second: 45 degrees

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
        // A quaternion and its negative are the same turn, so the size of the dot product is
        // compared; 1 means equal rotations.
        Assert.Equal(1, MathF.Abs(Quaternion.Dot(expected, wheel.LocalRotation)), 4);
    }

    [Fact]
    public void The_run_flag_fades_from_the_walk_to_the_run()
    {
        var (host, animator, _, _) = Start("""
            { "Name": "walk", "Target": { "ref": "body" }, "Channel": "RotationZ", "Amplitude": 10, "Unless": "run", "Fade": 0.1 },
            { "Name": "run", "Target": { "ref": "body" }, "Channel": "RotationZ", "Amplitude": 30, "When": "run", "Fade": 0.1 }
            """);
        var walk = animator.Clips[0];
        var run = animator.Clips[1];
        host.RunFrame(Frame);
        // The weights begin at their targets: walk is at full weight after one frame instead of
        // fading in over 0.1 s.
        Assert.Equal((1f, 0f), (walk.Weight, run.Weight));

        animator.SetBool("run", true);
        host.RunFrames(2, Frame);
        // Two frames are 0.05 s, half of the 0.1 s fade, so both weights stand at 0.5; two more
        // frames finish it.
        Assert.Equal(0.5f, walk.Weight, 4);
        Assert.Equal(0.5f, run.Weight, 4);
        host.RunFrames(2, Frame);
        Assert.Equal((0f, 1f), (walk.Weight, run.Weight));
        Assert.True(animator.GetBool("run"));
    }

    [Fact]
    public void Clip_motion_adds_to_other_motion_and_comes_off_when_the_animator_is_disabled()
    {
        var (host, animator, body, _) = Start("""{ "Target": { "ref": "body" }, "Channel": "PositionY", "Amplitude": 0.5, "Frequency": 0.7 }""");
        host.RunFrames(3, Frame);
        body.LocalPosition += new Vector3(2, 0, 0); // moved by something else meanwhile
        host.RunFrames(4, Frame);
        Assert.Equal(2, body.LocalPosition.X, 5);
        // After 7 frames the cycle is at 0.7 x 0.175 = 0.1225, which puts the body about 0.35
        // above rest, so there is motion to take off below.
        Assert.NotEqual(1, body.LocalPosition.Y, 3);

        animator.Enabled = false;
        // No frame runs in between: switching the animator off takes its share away at once and
        // leaves the 2 added on X.
        Assert.Equal(new Vector3(2, 1, 0), body.LocalPosition);
    }

    [Fact]
    public void An_unknown_parameter_is_ignored_with_one_warning_per_name()
    {
        var (host, animator, _, _) = Start("");
        var warnings = new List<string>();
        host.Log.Written += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };

        // Nine calls give three warnings, since a repeat of the same fault is silent. Names are
        // matched by case, so Run is not run, and setting a bool on a float parameter is refused
        // too.
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("speed", 4);
            animator.SetBool("Run", true);
            animator.SetBool("speedMult", true);
        }

        Assert.Equal(
        [
            "animator on 'Player' has no parameter 'speed'; ignored",
            "animator on 'Player' has no parameter 'Run'; ignored",
            "animator on 'Player': parameter 'speedMult' is a float; ignored",
        ], warnings);
        Assert.Equal(1f, animator.GetFloat("speedMult"));
        Assert.False(animator.GetBool("run"));
    }

    /// <summary>
    /// Each row holds the parameters, the clips and the expected problem, written as field, colon,
    /// message.
    /// </summary>
    public static TheoryData<string, string, string> BrokenControllers => new()
    {
        { """{ "Name": "a", "Float": 1 }, { "Name": "a", "Bool": true }""", "", "Parameters[1].Name: parameter 'a' is named twice" },
        { """{ "Name": "a", "Float": 1, "Bool": true }""", "", "Parameters[0]: parameter 'a' needs exactly one of Float and Bool" },
        { """{ "Name": "run", "Bool": false }""", """{ "Speed": "run" }""", "Clips[0].Speed: parameter 'run' is not a float" },
        { "", """{ "When": "running" }""", "Clips[0].When: no bool parameter 'running'" },
        { "", """{ "Channel": "PositionX", "Shape": "Spin" }""", "Clips[0].Shape: a spin turns a rotation channel" },
    };

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void Clips_that_name_missing_or_wrong_parameters_fail_the_load(string parameters, string clips, string problem)
    {
        _world.Scene("bad", $$"""[ { "name": "Crane", "components": [ { "type": "Animator", "Parameters": [ {{parameters}} ], "Clips": [ {{clips}} ] } ] } ]""");

        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("bad"));

        // Splits at the first colon: "Clips[0].Speed: parameter ..." gives the field
        // Clips[0].Speed, and Length + 2 skips the colon and the space after it.
        var field = problem[..problem.IndexOf(':')];
        Assert.Equal($"scenes/bad.json: object 'Crane': field 'Animator.{field}': {problem[(field.Length + 2)..]}", error.Message);
    }

    [Fact]
    public void Copies_of_a_template_animate_their_own_nodes()
    {
        _world.Write("templates/palet.json", """
            { "name": "Palet", "components": [ { "type": "Animator", "Parameters": [ { "Name": "speedMult", "Float": 1 } ],
                "Clips": [ { "Target": { "ref": "blade" }, "Channel": "RotationY", "Shape": "Spin", "Amplitude": 360, "Speed": "speedMult" } ] } ],
              "children": [ { "id": "blade", "name": "Blade" } ] }
            """);
        _world.Scene("crane", """[ { "template": "palet", "name": "A" }, { "template": "palet", "name": "B" } ]""");
        var host = _world.Start("crane");
        var a = host.Scene.FindObjectsByName("A").Single();
        var b = host.Scene.FindObjectsByName("B").Single();
        // Both copies carry the id blade. With B held at speed 0 only A's blade may turn; a clip
        // of A bound to B's blade would turn the wrong one.
        b.GetComponent<Animator>()!.SetFloat("speedMult", 0);
        host.RunFrames(10, Frame);

        Assert.NotEqual(Quaternion.Identity, a.Node.Find("Blade")!.LocalRotation);
        Assert.Equal(Quaternion.Identity, b.Node.Find("Blade")!.LocalRotation);
    }
}
