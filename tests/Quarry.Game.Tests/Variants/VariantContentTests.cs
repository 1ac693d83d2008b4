/*
 * Writes a scene with one object and one incomplete component, loads it, and expects a
 * ContentException whose message names both the scene file and the missing field.
 */
using Quarry.Platform.Content;

namespace Quarry.Game.Tests.Variants;

/// <summary>Level files that leave out what a variant part needs fail at load, with the file and the field.</summary>
public sealed class VariantContentTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The wheel refers to "hub", the very object carrying the component, so that reference
    /// resolves and the pickaxe is what is left missing.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "MinecraftMode", "wheel": [ { "ref": "hub" } ] }""", "MinecraftMode.pickaxe")]
    [InlineData("""{ "type": "DisolveShaderController", "testMe": true }""", "DisolveShaderController.meshRenderer")]
    [InlineData("""{ "type": "CPILevelSpecial" }""", "CPILevelSpecial.cpiLevelTruckMat")]
    public void A_variant_part_missing_what_it_needs_stops_the_load_naming_the_field(string component, string field)
    {
        // With two dollar signs, only double braces interpolate, so the JSON's single braces stay
        // literal.
        _world.Write("scenes/broken.json", $$"""{ "objects": [ { "id": "hub", "name": "Hub", "components": [ {{component}} ] } ] }""");
        var error = Assert.Throws<ContentException>(() => _world.Load("broken"));
        Assert.Contains("scenes/broken.json", error.Message);
        Assert.Contains(field, error.Message);
    }
}
