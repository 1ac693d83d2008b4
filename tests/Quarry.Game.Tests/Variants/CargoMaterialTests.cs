/*
 * Checks which material the truck's stack slots carry in the variant level and in an ordinary one.
 * The level is stored before the world is loaded, and slots are read from the live truck through
 * the game manager. Asset paths are compared, so the tests depend on which material is assigned
 * and not on its colours.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Tests.Rocks;
using Quarry.Game.Tests.Vehicles;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;

namespace Quarry.Game.Tests.Variants;

/// <summary>The variant level's truck cargo: its own material on every stack slot.</summary>
public sealed class CargoMaterialTests : IDisposable
{
    private const int VariantLevel = 5;
    private const string Copper = "materials/copper-cargo.json";
    private const string Stone = "materials/stone.json";
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Needs a loaded world, and works for hidden slots too, since it reads the renderer without
    /// asking whether the slot is active.
    /// </summary>
    private static string SlotMaterial(int slot) =>
        GameManager.Instance!.ts!.stackList[slot].Object.GetComponent<MeshRenderer>()!.SharedMaterial!.AssetPath;

    [Fact]
    public void The_variant_level_dresses_every_slot_hidden_ones_too_so_a_stone_taken_later_shows_copper()
    {
        _world.Store(s => s.SetInt("level", VariantLevel));
        var host = _world.Start();
        var truck = host.Truck();

        Assert.Equal(0, truck.SlotsShown());
        Assert.All(Enumerable.Range(0, truck.stackList.Count), slot => Assert.Equal(Copper, SlotMaterial(slot)));

        // The point is given in the truck's own space, so the stone drops over the cargo bed
        // wherever the truck stands; 60 frames let it fall and be taken into slot 0.
        host.Place("rocks/stone", truck.Node.TransformPoint(new Vector3(0, 2.2f, -0.6f)));
        host.RunFrames(60);
        Assert.Equal(1, truck.SlotsShown());
        Assert.Equal(Copper, SlotMaterial(0));
        // The fallen stones themselves keep the ordinary look; only the cargo changes.
        Assert.Equal(Stone, host.Content.GetTemplate("rocks/stone").Prototype.GetComponent<MeshRenderer>()!.SharedMaterial!.AssetPath);
    }

    [Fact]
    public void An_ordinary_level_keeps_the_stone_look_in_the_truck()
    {
        var host = _world.Start();
        Assert.All(Enumerable.Range(0, host.Truck().stackList.Count), slot => Assert.Equal(Stone, SlotMaterial(slot)));
    }

    [Fact]
    public void A_variant_level_whose_truck_has_no_slots_restyles_nothing()
    {
        _world.Store(s => s.SetInt("level", VariantLevel));
        var host = _world.Load();
        var slots = GameManager.Instance!.ts!.stackList.ToList();
        // The list is emptied before the first frame, when the restyling has not yet run. The copy
        // made above keeps the slots at hand, to show that they still have the stone look.
        GameManager.Instance.ts.stackList.Clear();
        host.RunFrames(3);

        Assert.All(slots, slot => Assert.Equal(Stone, slot.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.AssetPath));
        Assert.Empty(_world.Warnings);
    }
}
