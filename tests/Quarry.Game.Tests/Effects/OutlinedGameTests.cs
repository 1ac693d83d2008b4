/*
 * Checks in the shipped game which objects carry an outline and when. Outlined recognises one by
 * the last two materials of a renderer, and Part walks down to the model piece to inspect.
 * Vehicles are entered with Ready and left through the player's ExitVehicle, with frames run after
 * each so the materials can change.
 */
using Quarry.Game.Effects;
using Quarry.Game.Tests.Vehicles;
using Quarry.Game.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Effects;

/// <summary>Where the shipped game draws outlines: the character, the driven vehicle, the door zones.</summary>
public sealed class OutlinedGameTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The mask must come directly before the fill at the end of the list. The length pattern comes
    /// first because m[^2] would throw on a list of one material.
    /// </summary>
    private static bool Outlined(SceneObject obj) =>
        obj.GetComponent<Renderer>()!.SharedMaterials is { Length: >= 2 } m && m[^2].ShaderName == "OutlineMask" && m[^1].ShaderName == "OutlineFill";

    /// <summary>
    /// Each name in the path is looked for among direct children only, and First throws when it is
    /// missing, so a renamed model piece stops the test here.
    /// </summary>
    private static SceneObject Part(SceneObject root, string path)
    {
        var node = root.Node;
        foreach (var name in path.Split('/'))
            node = Enumerable.Range(0, node.ChildCount).Select(node.GetChild).First(child => child.Object.Name == name);
        return node.Object;
    }

    [Fact]
    public void The_character_is_outlined_only_where_something_stands_in_front_of_it()
    {
        var host = _world.Start();
        host.RunFrame();
        var player = host.Player().Object;

        var outline = player.GetComponentInChildren<OutlineQ>()!;
        Assert.Equal(OutlineQ.Mode.OutlineHidden, outline.outlineMode);
        // A Greater depth test passes where the fragment lies behind what is already drawn, so the
        // fill appears where something covers the character.
        Assert.Equal((float)CompareFunction.Greater, outline.outlineFillMaterial!.GetFloat("_ZTest"));
        Assert.Equal(7, outline.renderers.Length);
        Assert.All(outline.renderers, renderer => Assert.True(Outlined(renderer.Object), renderer.Object.Path));
    }

    [Theory]
    [InlineData(PlayerSpecial.Vehicle.Crane, "Model")]
    [InlineData(PlayerSpecial.Vehicle.Truck, "Body")]
    public void The_vehicle_is_outlined_while_it_is_driven_and_no_longer_once_left(PlayerSpecial.Vehicle vehicle, string body)
    {
        var host = _world.Start();
        var root = vehicle == PlayerSpecial.Vehicle.Crane ? host.Crane().Object : host.Truck().Object;
        var shape = Part(root, body);
        host.RunFrame();
        // Checked before entering, so the outline seen later is known to come from driving.
        Assert.False(Outlined(shape));

        if (vehicle == PlayerSpecial.Vehicle.Crane) host.Crane().Ready();
        else host.Truck().Ready();
        host.RunFrames(2);
        Assert.True(Outlined(shape));

        host.Player().ExitVehicle();
        host.RunFrames(2);
        Assert.False(Outlined(shape));
    }

    [Fact]
    public void Both_door_zones_are_outlined()
    {
        var host = _world.Start();

        Assert.True(Outlined(Part(host.Crane().doorZone!, "Pad")));
        Assert.True(Outlined(Part(host.Truck().doorZone!, "Pad")));
    }
}
