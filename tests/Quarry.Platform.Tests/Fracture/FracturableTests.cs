/*
 * Breaks a placed object through its Fracturable component in a running host and checks the
 * outcome: how the pieces settle under physics, what components they carry, whether a second break
 * repeats the first, and when the pieces are cleared away. Start writes the assets and a scene
 * with a floor and one object with the id "thing", runs a single frame and returns the host. Each
 * test then finds that object, calls Fracture and follows the result's pieces, stepping time by
 * the fixed Step where movement or clearing matters.
 */
using System.Numerics;
using Quarry.Platform.Fracture;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Fracture;

public sealed class FracturableTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one second; the frame counts in the tests are worked
    /// out from it.
    /// </summary>
    private const float Step = 0.02f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A floor, and a breakable thing standing on it: a cube, a column or a boulder, each with a child volume that
    // has no mesh (it must not be broken) and a rotated, scaled placement.
    private GameHost Start(string mesh, string collider)
    {
        _world.Write("materials/inside.json", """{ "name": "Inside", "color": "#ff0000" }""");
        _world.Write("meshes/boulder.json", """{ "builder": "boulder", "seed": 5, "radius": 0.9, "cuts": 16 }""");
        // The floor's box is 2 high and centred at -1, which puts its top at y = 0, level with the
        // visible plane. The resting checks measure depth against that height.
        _world.Scene("break", $$"""
            [ { "name": "Floor", "scale": [3, 1, 3], "components": [
                  { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/plane" } },
                  { "type": "MeshRenderer" },
                  { "type": "BoxCollider", "Size": [10, 2, 10], "Center": [0, -1, 0] } ] },
              { "id": "thing", "name": "Thing", "position": [0, 1.2, 0], "rotation": [10, 30, 5], "scale": [1.4, 1.2, 1],
                "components": [
                  { "type": "MeshFilter", "SharedMesh": { "asset": "{{mesh}}" } },
                  { "type": "MeshRenderer" },
                  { "type": "{{collider}}" },
                  { "type": "Fracturable", "PieceCount": 12, "Seed": 3, "Density": 500, "PieceTag": "Chunk",
                    "InsideMaterial": { "asset": "materials/inside.json" } } ],
                "children": [ { "name": "Volume", "components": [ { "type": "BoxCollider", "IsTrigger": true } ] } ] } ]
            """);
        var host = _world.Start("break");
        // One frame passes before the object is broken, so the scene is already running when
        // Fracture is called.
        host.RunFrame(Step);
        return host;
    }

    /// <summary>
    /// Each mesh is paired with the collider type that suits its shape; both strings go straight
    /// into the scene JSON.
    /// </summary>
    public static TheoryData<string, string> Things => new()
    {
        { "primitives/cube", "BoxCollider" },
        { "primitives/cylinder", "CylinderCollider" },
        { "meshes/boulder.json", "ConvexMeshCollider" },
    };

    [Theory]
    [MemberData(nameof(Things))]
    public void The_pieces_fall_and_come_to_rest_on_the_floor_without_passing_through_it(string mesh, string collider)
    {
        var host = Start(mesh, collider);
        var result = host.Scene.FindById("thing")!.GetComponent<Fracturable>()!.Fracture();
        // 400 frames of 0.02 s give the pieces 8 seconds to fall and settle.
        host.RunFrames(400, Step);

        // The scene asks for 12 pieces, but the test is content with half, so it does not depend
        // on an exact count.
        Assert.True(result.Pieces.Count >= 6, $"{result.Pieces.Count} pieces");
        foreach (var piece in result.Pieces)
        {
            var body = piece.GetComponent<RigidBody>()!;
            var toWorld = piece.Node.LocalToWorld;
            float lowest = float.MaxValue;
            // Pieces come to rest at any angle, so the lowest point is found by taking each vertex
            // to world space; the mesh's own box would not show it.
            foreach (var corner in piece.GetComponent<MeshFilter>()!.SharedMesh!.VertexSpan)
                lowest = MathF.Min(lowest, Vector3.Transform(corner, toWorld).Y);
            // Resting contacts sink in a little: a centimetre or two on flat faces, up to a twentieth of the piece where
            // it rests on the many small facets of a rounded surface. Passing through would be the whole piece.
            float size = piece.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size.Length();
            // A piece of size 0.4 may sink 0.03, the fixed minimum, since a twentieth of it is
            // only 0.02; one of size 1 may sink 0.05.
            Assert.True(lowest > -MathF.Max(0.03f, 0.05f * size), $"{piece.Name} of size {size} sank to {lowest}");
            Assert.True(lowest < 1.5f, $"{piece.Name} hangs at {lowest}");
            // Sleeping is not required: a body that is still awake passes if it moves slower than
            // 0.05 units a second.
            Assert.True(body.IsSleeping || body.Velocity.Length() < 0.05f, $"{piece.Name} still moves at {body.Velocity}");
        }
    }

    [Fact]
    public void An_inactive_object_breaks_where_it_stands_into_tagged_bodies_weighing_their_volume()
    {
        var host = Start("primitives/cube", "BoxCollider");
        var thing = host.Scene.FindById("thing")!;
        thing.SetActive(false);
        var fracturable = thing.GetComponent<Fracturable>()!;
        var result = fracturable.Fracture();

        Assert.False(thing.ActiveSelf);
        // The result stands at the root and not under the broken object, so the source being
        // inactive does not switch the pieces off with it.
        Assert.Null(result.Object.Node.Parent);
        Assert.Same(thing, result.Source);
        float volume = 0;
        foreach (var piece in result.Pieces)
        {
            Assert.Same(result.Object.Node, piece.Node.Parent);
            Assert.Equal("Chunk", piece.Tag);
            Assert.NotNull(piece.GetComponent<ConvexMeshCollider>());
            var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
            // Compared to three decimals. The mesh volume needs no further scaling, because the
            // placement's scale is already cut into the vertices.
            Assert.Equal(MeshMeasure.Volume(mesh) * fracturable.Density, piece.GetComponent<RigidBody>()!.Mass, 3);
            var materials = piece.GetComponent<MeshRenderer>()!.SharedMaterials;
            // One material per submesh, with the inside material last to match the submesh that
            // holds the cut faces.
            Assert.Equal(mesh.SubMeshCount, materials.Length);
            Assert.Equal("Inside", materials[^1].Name);
            volume += MeshMeasure.Volume(mesh);
        }
        // The placement's scale is in the pieces: 1.4 × 1.2 × 1 of a unit cube.
        Assert.Equal(1.68f, volume, 0.01f);
    }

    [Fact]
    public void Breaking_again_gives_the_same_pieces_in_the_same_places()
    {
        var host = Start("meshes/boulder.json", "ConvexMeshCollider");
        var fracturable = host.Scene.FindById("thing")!.GetComponent<Fracturable>()!;
        // Positions and masses are copied out before any frame runs, so physics has not moved the
        // pieces and the two lists can be compared exactly.
        var first = fracturable.Fracture().Pieces.Select(p => (p.Node.Position, p.GetComponent<RigidBody>()!.Mass)).ToList();
        var again = fracturable.Fracture().Pieces.Select(p => (p.Node.Position, p.GetComponent<RigidBody>()!.Mass)).ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_result_clears_its_pieces_after_its_time_and_goes_with_them()
    {
        var host = Start("primitives/cube", "BoxCollider");
        var fracturable = host.Scene.FindById("thing")!.GetComponent<Fracturable>()!;
        // Clearing should begin 1 s after the break and last 0.5 s. The checks fall at 45 frames
        // (0.9 s), 55 (1.1 s), 57 (1.14 s) and 87 (1.74 s), on either side of those two limits.
        fracturable.ClearAfter = 1f;
        fracturable.ClearTime = 0.5f;
        var result = fracturable.Fracture();
        var piece = result.Pieces[0];

        host.RunFrames(45, Step);
        Assert.False(result.IsClearing);
        host.RunFrames(10, Step);
        Assert.True(result.IsClearing);
        host.RunFrames(2, Step);
        // While clearing, a piece has lost its body and shrinks, so it no longer takes part in the
        // simulation as a moving body.
        Assert.Null(piece.GetComponent<RigidBody>());
        Assert.True(piece.Node.LocalScale.X < 1f);
        host.RunFrames(30, Step);
        Assert.False(result.Exists());
        Assert.False(piece.Exists());
    }
}
