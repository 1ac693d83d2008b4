/*
 * Checks which camera a scene offers as its main one, how that camera maps world points to the
 * screen and back, and how its projection spreads depth. Setup starts a scene holding two cameras,
 * one of them tagged, and returns the world along with the camera that Camera.Main picked. The
 * caller disposes the world after its assertions.
 */
using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Tests.Graphics;

public sealed class CameraTests
{
    private static readonly Vector2 Screen = new(540, 960);

    private static (TestWorld World, Camera Camera) Setup(string cameraJson)
    {
        // The doubled dollar sign makes {{cameraJson}} the interpolation, so the single JSON
        // braces stay literal.
        var world = new TestWorld().Scene("test", $$"""
            [ { "id": "cam", "tag": "MainCamera", "position": [0, 2, -10], "components": [ {{cameraJson}} ] },
              { "id": "other", "position": [5, 5, 5], "components": [ { "type": "Camera" } ] } ]
            """);
        var host = world.Start("test");
        return (world, Camera.Main(host.Scene)!);
    }

    [Fact]
    public void The_main_camera_is_the_one_tagged_so()
    {
        var (world, camera) = Setup("""{ "type": "Camera", "FieldOfView": 40 }""");
        using (world)
        {
            Assert.Equal("cam", camera.Object.Id);
            Assert.Equal(40f, camera.FieldOfView);
        }
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(3f, 2f, 0f)]
    [InlineData(-2f, 5f, 5f)]
    [InlineData(1f, -1f, 20f)]
    public void World_points_land_on_screen_where_the_camera_looks(float x, float y, float z)
    {
        var (world, camera) = Setup("""{ "type": "Camera" }""");
        using (world)
        {
            var point = new Vector3(x, y, z);
            var screen = camera.WorldToScreenPoint(point, Screen);
            // Depth is measured from the camera at z = -10, so a point at z = 5 gives 15.
            Assert.Equal(z + 10f, screen.Z, 3);
            // Right of the camera is right on screen, above is up (the origin is the bottom-left).
            Assert.Equal(Math.Sign(x), Math.Sign(MathF.Round(screen.X - Screen.X / 2, 3)));
            Assert.Equal(Math.Sign(y - 2f), Math.Sign(MathF.Round(screen.Y - Screen.Y / 2, 3)));

            var (origin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
            // The dot product is the distance along the ray only for a direction of unit length,
            // so an unnormalised direction fails here too.
            var along = Vector3.Dot(point - origin, direction);
            Assert.True((origin + direction * along - point).Length() < 1e-3f);
        }
    }

    [Fact]
    public void The_near_and_far_planes_map_to_the_ends_of_the_depth_range()
    {
        var (world, camera) = Setup("""{ "type": "Camera", "NearClipPlane": 0.5, "FarClipPlane": 50 }""");
        using (world)
        {
            var projection = camera.ProjectionMatrix(1f);
            // Dividing by W below turns the clip position into depth: 0.5 must give -1 and 50 must
            // give 1.
            var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), projection);
            var far = Vector4.Transform(new Vector4(0, 0, 50f, 1), projection);
            Assert.Equal(-1f, near.Z / near.W, 4);
            Assert.Equal(1f, far.Z / far.W, 4);
        }
    }
}
