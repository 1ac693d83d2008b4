/*
 * Checks that physics repeats exactly by running one scene with one seed in two separate processes
 * and comparing their whole output. The test writes a pile of boxes and a kinematic pusher to a
 * TestWorld, and Replay starts the replay program on that content and returns what it printed.
 */
using System.Diagnostics;
using System.Text;

namespace Quarry.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    [Fact]
    public async Task Two_fresh_processes_running_the_same_scene_and_seed_end_with_the_same_poses()
    {
        using var world = new TestWorld();
        var boxes = new StringBuilder();
        // The integer division i / 4 stacks the boxes in six layers of four: box 13 gets x = 1 -
        // 1.5 = -0.5, y = 1 + 3 * 1.2 = 4.6 and a turn of 195 degrees.
        for (int i = 0; i < 24; i++)
            boxes.Append($$"""
                , { "name": "Box {{i}}", "position": [{{i % 4 - 1.5}}, {{1 + i / 4 * 1.2}}, {{i % 3 - 1}}], "rotation": [0, {{i * 15}}, 0],
                    "components": [ { "type": "RigidBody" }, { "type": "BoxCollider", "Size": [0.8, 0.8, 0.8] }, { "type": "Scatter" } ] }
                """);
        world.Scene("pile", $$"""
            [ { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [30, 1, 30] } ] },
              { "name": "Pusher", "position": [-8, 0.6, 0], "components": [ { "type": "RigidBody", "IsKinematic": true, "Velocity": [3, 0, 0] },
                { "type": "BoxCollider", "Size": [1, 1, 6] } ] }
              {{boxes}} ]
            """);

        var runs = await Task.WhenAll(Replay(world.ContentRoot, "pile", frames: 200, seed: 7), Replay(world.ContentRoot, "pile", frames: 200, seed: 7));

        var lines = runs[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Equal outputs would prove nothing if both were empty or nothing had collided, so the 24
        // boxes, the pusher and the contacts are counted first.
        Assert.Equal(25, lines.Count(l => l.StartsWith("Box ", StringComparison.Ordinal) || l.StartsWith("Pusher ", StringComparison.Ordinal)));
        Assert.True(lines.Count(l => l.StartsWith("heard ", StringComparison.Ordinal)) > 24, "the boxes should have hit the ground and each other");
        Assert.Equal(runs[0], runs[1]);
    }

    private static async Task<string> Replay(string content, string scene, int frames, int seed)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quarry.Replay.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            ArgumentList = { program, content, scene, frames.ToString(), seed.ToString() },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both pipes are read while the process runs; if one filled up unread, the child would
        // block and the wait would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"the replay failed: {await errors}");
        return await output;
    }
}
