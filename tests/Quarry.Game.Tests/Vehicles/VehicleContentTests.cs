/*
 * Checks that a fault in a vehicle template stops the content load with an error naming the file
 * and the field. Each test writes its altered template into a GameWorld, loads that world and
 * reads the ContentException it throws. xUnit builds a new instance of the class for each case, so
 * an alteration does not reach the next one, and Dispose then drops the world.
 */
using Quarry.Platform.Content;

namespace Quarry.Game.Tests.Vehicles;

public sealed class VehicleContentTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("crane.json", "\"followPos\": {\"ref\": \"craneFollow\"},", "", "CraneSpecial.followPos")]
    [InlineData("crane.json", "\"rotator\": {\"ref\": \"craneRotator\"},", "", "CraneSpecial.rotator")]
    [InlineData("crane.json", "{\"type\": \"CraneDoorTrigger\", \"cs\": {\"ref\": \"craneRoot\"}}", "{\"type\": \"CraneDoorTrigger\"}", "CraneDoorTrigger.cs")]
    [InlineData("crane.json", "{\"type\": \"SawSpecial\", \"cs\": {\"ref\": \"craneRoot\"}}", "{\"type\": \"SawSpecial\"}", "SawSpecial.cs")]
    public void A_vehicle_template_missing_a_part_stops_the_load_naming_the_file_and_the_field(string file, string part, string replacement, string field)
    {
        var path = Path.Combine("templates", "vehicles", file);
        var text = File.ReadAllText(Path.Combine(GameWorld.ShippedContent, path));
        // Replace returns the text unchanged when the part is absent, so this check fails first if
        // the shipped wording or spacing has moved away from the case.
        Assert.Contains(part, text);
        _world.Write(path, text.Replace(part, replacement));

        var error = Assert.Throws<ContentException>(() => _world.Load());

        Assert.Contains("templates/vehicles/" + file, error.Message);
        Assert.Contains(field, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_camera_rig_without_its_camera_stops_the_load()
    {
        _world.Write("templates/vehicles/camera-rig.json", """{ "name": "Camera Rig", "components": [ { "type": "CameraFollow" } ] }""");

        var error = Assert.Throws<ContentException>(() => _world.Load());

        Assert.Contains("templates/vehicles/camera-rig.json", error.Message);
        Assert.Contains("CameraFollow.children", error.Message);
    }
}
