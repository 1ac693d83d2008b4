/*
 * Loads a scene of one object with a faulty component list and checks that the load itself throws,
 * before a frame runs, naming the scene file and the field.
 */
using Quarry.Platform.Content;

namespace Quarry.Game.Tests.Sandbox;

/// <summary>Sandbox tools missing what they need fail at load, with the file and the field.</summary>
public sealed class SandboxContentTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A value that is present can fail too, as PieceCount 0 does, and a fault inside a list is
    /// named with its index.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "FireGun" }""", "FireGun.barrelEnd")]
    [InlineData("""{ "type": "FireGunAlt" }""", "FireGunAlt.barrelEnd")]
    [InlineData("""{ "type": "ShowHideUi" }""", "ShowHideUi.container")]
    [InlineData("""{ "type": "SelectMesh", "keyCodeFracturePairs": [ { "KeyCode": "Digit1" } ] }""", "SelectMesh.keyCodeFracturePairs[0].Fracture")]
    [InlineData("""{ "type": "TriggerScript" }, { "type": "BoxCollider", "IsTrigger": true }""", "TriggerScript.parent")]
    [InlineData("""{ "type": "Fracturable", "PieceCount": 0 }""", "Fracturable.PieceCount")]
    public void A_tool_missing_what_it_needs_stops_the_load_naming_the_field(string components, string field)
    {
        // With two dollar signs only doubled braces interpolate, so the JSON's single braces stay
        // as text.
        _world.Write("scenes/broken.json", $$"""{ "objects": [ { "name": "Tool", "components": [ {{components}} ] } ] }""");
        var error = Assert.Throws<ContentException>(() => _world.Load("broken"));
        Assert.Contains("scenes/broken.json", error.Message);
        Assert.Contains(field, error.Message);
    }
}
