/*
 * Breaks one shipped template at a time and checks that starting the game throws a
 * ContentException pointing at the culprit. Each case reads the shipped JSON, cuts or swaps one
 * exact snippet, writes the result into the test's GameWorld under the same path and then starts
 * it. xUnit builds a new instance for each case, so no case sees another's edited template.
 */
using Quarry.Platform.Content;

namespace Quarry.Game.Tests.Rocks;

/// <summary>Shipped templates with a part taken out stop the load with one line naming the file and the field.</summary>
public sealed class RockContentTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The field named may belong to another template than the one edited: a stone without its
    /// RigidBody is reported as FractureSpecial.fallofStoneOBJ, the field through which a rock
    /// refers to the stone.
    /// </summary>
    [Theory]
    [InlineData("templates/rocks/granite.json", "\"breakParticle\": {\"template\": \"rocks/break-dust\"},", "", "FractureSpecial.breakParticle")]
    [InlineData("templates/rocks/granite.json", "\"fallofStoneOBJ\": {\"template\": \"rocks/stone\"},", "", "FractureSpecial.fallofStoneOBJ")]
    [InlineData("templates/rocks/granite.json", "{\"asset\": \"materials/granite-inside.json\"}, ", "", "FractureSpecial.defColorInside")]
    [InlineData("templates/rocks/stone.json", "{\"type\": \"RigidBody\", \"Mass\": 6, \"AngularDamping\": 0.5, \"MaxAngularVelocity\": 7},", "", "FractureSpecial.fallofStoneOBJ")]
    [InlineData("templates/rocks/stone.json", "\"ssp\": {\"ref\": \"stone\", \"component\": \"StackStoneSpecial\"}", "", "PieceTrigger.ssp")]
    [InlineData("templates/walls/gold-wall.json", "\"piecedWall\": {\"template\": \"walls/gold-wall-pieces\"}, ", "", "PlayWallHolder.piecedWall")]
    [InlineData("templates/walls/gold-wall.json", ", \"goldShines\": {\"ref\": \"shine\"}", "", "PlayWallHolder.goldShines")]
    [InlineData("templates/vehicles/truck.json", "\"exitPos\": {\"ref\": \"truckExit\"},", "", "TruckSpecial.exitPos")]
    [InlineData("templates/vehicles/truck.json", "\"sellCube\": {\"template\": \"vehicles/sale-cube\"}", "\"canTaken\": true", "TruckSpecial.sellCube")]
    [InlineData("templates/vehicles/truck.json", "{\"type\": \"TruckDoorTrigger\", \"ts\": {\"ref\": \"truck\", \"component\": \"TruckSpecial\"}}", "{\"type\": \"TruckDoorTrigger\"}", "TruckDoorTrigger.ts")]
    public void A_template_missing_a_part_stops_the_load_naming_the_file_and_the_field(string path, string part, string replacement, string field)
    {
        var text = File.ReadAllText(Path.Combine(GameWorld.ShippedContent, path));
        // Replace returns the text unchanged when the snippet is absent, so without this check a
        // reworded template would show up as a start that did not throw.
        Assert.Contains(part, text);
        _world.Write(path, text.Replace(part, replacement));

        var error = Assert.Throws<ContentException>(() => _world.Start());

        Assert.Contains(path, error.Message);
        Assert.Contains(field, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
