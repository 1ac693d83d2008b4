/*
 * Checks how the dissolve value moves with game time and which material receives it. Most tests
 * load a small scene with two cubes that share one material, of which just the ghost has the
 * controller. The last two use the real game, where the arrival column dissolves and is removed,
 * or does not appear when the player resumes in the crane.
 */
using Quarry.Game.Variants;
using Quarry.Game.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Game.Tests.Vehicles;

namespace Quarry.Game.Tests.Variants;

/// <summary>The dissolve value: one unit per second up or down, unclamped, on the renderer's own material copy.</summary>
public sealed class DissolveTests : IDisposable
{
    private readonly GameWorld _world = new();

    public DissolveTests()
    {
        // The twin uses the same shared material without a controller, so a value written to the
        // shared asset would reach it as well.
        _world.Write("scenes/dissolve.json", """
            { "objects": [
              { "id": "ghost", "name": "Ghost", "components": [
                  { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cube" } },
                  { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/arrival.json" } ] },
                  { "type": "DisolveShaderController", "testMe": true, "meshRenderer": { "ref": "ghost", "component": "MeshRenderer" } } ] },
              { "id": "twin", "name": "Twin", "components": [
                  { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cube" } },
                  { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/arrival.json" } ] } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reads the value back from the renderer's material, so it proves that the controller wrote it
    /// and did not just count.
    /// </summary>
    private static float Written(GameHost host) =>
        host.Get<MeshRenderer>("ghost").Material!.GetFloat(DisolveShaderController.DissolveProperty);

    [Fact]
    public void The_value_rises_to_2_5_in_2_5_seconds_and_falls_back_to_1_5_a_second_after_the_direction_flips()
    {
        var host = _world.Load("dissolve");
        var dissolve = host.Get<DisolveShaderController>("ghost");

        // The host runs 120 frames per second: 300 frames are 2.5 s, and at one unit per second
        // the value climbs from 0 to 2.5.
        host.RunFrames(300);
        Assert.Equal(2.5f, Written(host), 3);
        Assert.Equal(2.5f, dissolve._dissolveValue, 3);

        dissolve.testMe = false;
        host.RunFrames(120);
        Assert.Equal(1.5f, Written(host), 3);

        // Another 3 s downwards takes 1.5 to -1.5, which shows that the value does not stop at 0.
        host.RunFrames(360);
        Assert.Equal(-1.5f, Written(host), 3);
    }

    [Fact]
    public void Only_the_dissolving_renderer_changes_its_copy_and_the_shared_material_is_left_alone()
    {
        var host = _world.Load("dissolve");
        host.RunFrames(60);

        var shared = host.Content.Assets.Get<Material>("materials/arrival.json");
        Assert.Equal(0f, shared.GetFloat(DisolveShaderController.DissolveProperty));
        Assert.Same(shared, host.Get<MeshRenderer>("twin").SharedMaterial);
        // The ghost's own copy has replaced the shared material on its renderer, so even
        // SharedMaterial no longer returns the asset.
        Assert.NotSame(shared, host.Get<MeshRenderer>("ghost").SharedMaterial);
    }

    [Fact]
    public void A_frozen_game_holds_the_dissolve_where_it_is()
    {
        var host = _world.Load("dissolve");
        host.RunFrames(60);
        // Frames go on running with the time scale at 0, so the value must follow scaled time and
        // not a count of frames.
        host.Time.TimeScale = 0;
        float before = Written(host);
        host.RunFrames(60);
        Assert.Equal(before, Written(host));
    }

    [Fact]
    public void The_arrival_column_dissolves_away_in_every_level_and_is_then_removed()
    {
        var host = _world.Start();
        var column = host.Object("arrival").Node.GetChild(0).Object.GetComponent<MeshRenderer>()!;

        Assert.True(column.IsVisible);
        host.RunSeconds(1.2f);
        // The range leaves room for the frames that Start has already run.
        Assert.InRange(column.Material!.GetFloat(DisolveShaderController.DissolveProperty), 0.4f, 0.6f);
        host.RunSeconds(1.2f);
        // Accepts both outcomes of a removal: the id is no longer found, or it leads to an object
        // that has been destroyed.
        Assert.False(host.Scene.FindById("arrival") is { } left && left.Exists());
    }

    [Fact]
    public void A_game_resumed_in_the_crane_raises_no_arrival_column_where_nobody_stands()
    {
        var host = _world.Start();
        host.WalkIntoCrane();
        host.RunSeconds(0.5f);

        host.SaveAndReload();

        Assert.Equal(PlayerSpecial.Vehicle.Crane, host.Player().vehicle);
        // Checked straight after the reload, well before the 2.4 s in which a raised column would
        // have disappeared by itself.
        Assert.False(host.Scene.FindById("arrival") is { } left && left.Exists());
    }
}
