/*
 * Starts small scenes holding one ParticleEmitter and reads its live particles, or the quads drawn
 * for them, against values worked out by hand. Most tests go through Start, which writes the scene
 * and returns the host with its emitter just after the first burst; they then run frames of fixed
 * length to age the particles. The canvas test builds its own scene and checks the draw commands
 * instead.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Hosting;
using Quarry.Platform.Tests.UI;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both strings are bare JSON properties without braces, spliced into the node and the
    /// component; the default pose puts the node at (1, 2, 3), where the burst is expected.
    /// </summary>
    private (GameHost Host, ParticleEmitter Emitter) Start(string emitter, string pose = """ "position": [1, 2, 3] """)
    {
        _world.Scene("burst", $$"""[ { "name": "Burst", {{pose}}, "components": [ { "type": "ParticleEmitter", {{emitter}} } ] } ]""");
        var host = _world.Start("burst");
        return (host, host.Scene.FindFirst<ParticleEmitter>()!);
    }

    [Fact]
    public void Enabling_bursts_its_count_from_the_node()
    {
        var (_, emitter) = Start(""" "Count": 12 """);

        Assert.Equal(12, emitter.Particles.Length);
        Assert.All(emitter.Particles.ToArray(), p => Assert.Equal(new Vector3(1, 2, 3), p.Position));
    }

    [Fact]
    public void Particles_fly_within_the_spread_of_the_nodes_up_and_fall_under_gravity()
    {
        // Turned 90 degrees about Z, the node's up points along -X.
        var (host, emitter) = Start(""" "Count": 200, "Spread": 30, "MinSpeed": 4, "MaxSpeed": 4, "Gravity": 10, "MinLifetime": 5, "MaxLifetime": 5 """,
            """ "position": [0, 0, 0], "rotation": [0, 0, 90] """);
        var up = -Vector3.UnitX;
        Assert.All(emitter.Particles.ToArray(), p =>
        {
            Assert.Equal(4, p.Velocity.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), up) >= MathF.Cos(30 * MathF.PI / 180) - 1e-4f);
        });
        var before = emitter.Particles.ToArray();

        host.RunFrames(25, Frame); // half a second
        var after = emitter.Particles.ToArray();
        // Comparing by index needs the list unchanged: lives of 5 s outlast the 0.5 s run, so no
        // particle drops out. Each loses 10 * 0.5 = 5 of upward speed.
        for (int i = 0; i < after.Length; i++)
            Assert.Equal(before[i].Velocity.Y - 10 * 0.5f, after[i].Velocity.Y, 1e-3);
    }

    [Fact]
    public void Colour_and_size_change_over_life_and_the_particles_go_when_it_ends()
    {
        var (host, emitter) = Start(""" "Count": 5, "MinLifetime": 1, "MaxLifetime": 1, "StartSize": 0.4, "EndSize": 0, "StartColor": [1, 0.5, 0, 1], "EndColor": [1, 0.5, 0, 0] """);
        // 25 frames of 0.02 s are half of the 1 s life, so size is midway from 0.4 to 0 and alpha
        // midway from 1 to 0, while green is 0.5 at both ends.
        host.RunFrames(25, Frame);

        Assert.All(emitter.Particles.ToArray(), p =>
        {
            Assert.Equal(0.2f, p.Size, 3);
            Assert.Equal(0.5f, p.Color.A, 3);
            Assert.Equal(0.5f, p.Color.G, 3);
        });
        // 51 frames make 1.02 s, one frame past the end of life, which leaves room for rounding in
        // the summed time.
        host.RunFrames(26, Frame);
        Assert.Equal(0, emitter.Particles.Length);
    }

    [Fact]
    public void Each_particle_takes_its_tint_from_the_palette()
    {
        // The count is far above three so that each tint turns up even if the picks are random.
        var (_, emitter) = Start(""" "Count": 60, "Palette": ["#FF0000", "#00FF00", "#0000FF"] """);
        var colours = emitter.Particles.ToArray().Select(p => p.StartColor).Distinct().ToList();

        Assert.Equal(3, colours.Count);
        Assert.All(colours, c => Assert.Contains(c, new[] { Color.Red, Color.Green, Color.Blue }));
    }

    [Fact]
    public void A_paused_game_freezes_them_and_more_bursts_add_to_the_live_ones()
    {
        var (host, emitter) = Start(""" "Count": 10, "MinLifetime": 1, "MaxLifetime": 1 """);
        host.Time.TimeScale = 0;
        // These 2 s of frames would outlast the 1 s lives if the particles aged by unscaled time.
        host.RunFrames(100, Frame);
        Assert.Equal(10, emitter.Particles.Length);

        host.Time.TimeScale = 1;
        emitter.Emit(30);
        Assert.Equal(40, emitter.Particles.Length);
        emitter.Enabled = false;
        Assert.Equal(0, emitter.Particles.Length);
    }

    [Fact]
    public void Under_a_canvas_they_burst_on_the_screen_from_the_middle_of_the_rectangle()
    {
        _world.Scene("win", UIScenes.Canvas("""
            { "name": "Confetti", "position": [0, 400, 0], "components": [ { "type": "RectNode", "Size": [200, 200] },
              { "type": "ParticleEmitter", "Count": 8, "StartSize": 20, "EndSize": 20, "MinSpeed": 0, "MaxSpeed": 0 } ] }
            """));
        var host = _world.Start("win");

        var quads = UIScenes.Draw(host).Commands.ToArray();
        Assert.True(host.Scene.FindFirst<ParticleEmitter>()!.ScreenSpace);
        Assert.Equal(8, quads.Length);
        // The middle lies at x 540 and 960 + 400 = 1360 up from the bottom, which is 1920 - 1360 =
        // 560 down from the top. Half the size of 20 comes off both, giving the corner (530, 550);
        // zero speed keeps all eight there.
        Assert.All(quads, q => Assert.Equal(new UIRect(530, 1920 - 1360 - 10, 20, 20), q.Rect));
    }
}
