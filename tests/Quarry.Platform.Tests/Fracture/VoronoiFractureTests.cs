/*
 * Tests VoronoiFracture.Break, which cuts meshes into pieces around seed points, on convex, dented
 * and multi-submesh shapes. Most of the checks are geometric: pieces must be closed, face
 * outwards, and together hold the volume of what was cut. Where a property should hold for any
 * count and seed, CsCheck draws random pairs and the assertion messages name the pair that failed.
 * The helpers Watertight, Convex, SignedVolume and CapsFaceOut judge a single mesh from its
 * vertices and triangles, and Shape builds the meshes by name.
 */
using System.Numerics;
using CsCheck;
using Quarry.Platform.Fracture;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Tests.Fracture;

public class VoronoiFractureTests
{
    public static TheoryData<string> Shapes => new() { "cube", "cylinder", "rock" };

    /// <summary>
    /// Names keep the theory data readable in test output. Cube, cylinder and boulder serve as the
    /// convex shapes; rock and star column are the dented ones.
    /// </summary>
    private static Mesh Shape(string name) => name switch
    {
        "cube" => PrimitiveMeshes.Cube(),
        "cylinder" => PrimitiveMeshes.Cylinder(),
        "rock" => ProceduralMeshes.Rock(4, 0.7f, 1, 0.3f, new Vector3(1.2f, 0.8f, 1)),
        "boulder" => ProceduralMeshes.Boulder(3, 0.8f, 14),
        "star column" => StarColumn(points: 6, outer: 0.6f, inner: 0.25f, height: 4f),
        _ => throw new ArgumentException(name),
    };

    // Tilted, stretched and moved, so the pieces are cut in world space and not in the mesh's own.
    private static readonly Matrix4x4 Placement =
        Matrix4x4.CreateScale(1.5f, 2f, 0.8f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.3f, 0.1f) * Matrix4x4.CreateTranslation(2, 1, -3);

    /// <summary>
    /// Volume grows by the determinant, here 1.5 × 2 × 0.8 = 2.4, as rotation and translation leave
    /// it alone. The unit cube thus becomes 2.4.
    /// </summary>
    private static float PlacedVolume(Mesh mesh) => MeshMeasure.Volume(mesh) * Placement.GetDeterminant();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pieces_fill_the_volume_of_the_mesh_they_were_cut_from(string shape)
    {
        var mesh = Shape(shape);
        // Draws a piece count from 2 to 24 and any integer as seed; returning false fails the
        // sample.
        Gen.Int[2, 24].Select(Gen.Int).Sample((count, seed) =>
        {
            var pieces = new VoronoiFracture().Break(mesh, Placement, count, seed);
            float sum = pieces.Sum(p => MeshMeasure.Volume(p.Mesh));
            // Allows one per cent of the placed volume for rounding. Only two pieces are demanded,
            // whatever count was asked for.
            return pieces.Count >= 2 && MathF.Abs(sum - PlacedVolume(mesh)) <= 0.01f * PlacedVolume(mesh);
        }, iter: 40);
    }

    [Theory]
    [InlineData("cube")]
    [InlineData("cylinder")]
    [InlineData("boulder")]
    public void Every_piece_of_a_convex_mesh_is_convex_closed_and_faces_outwards(string shape)
    {
        var mesh = Shape(shape);
        Gen.Int[2, 24].Select(Gen.Int).Sample((count, seed) =>
        {
            foreach (var piece in new VoronoiFracture().Break(mesh, Placement, count, seed))
            {
                Assert.True(Watertight(piece.Mesh), $"piece {piece.Mesh.Name} of {count} (seed {seed}) has an open edge");
                Assert.True(Convex(piece.Mesh), $"piece {piece.Mesh.Name} of {count} (seed {seed}) is not convex");
                // A closed mesh can still be wound the wrong way round, which the edge check
                // cannot see; the sign of the volume shows it.
                Assert.True(SignedVolume(piece.Mesh) > 0, $"piece {piece.Mesh.Name} of {count} (seed {seed}) is inside out");
            }
        }, iter: 30);
    }

    [Fact]
    public void Pieces_of_a_mesh_that_is_not_convex_are_still_closed()
    {
        foreach (var piece in new VoronoiFracture().Break(Shape("rock"), Placement, 16, 7))
            Assert.True(Watertight(piece.Mesh), $"{piece.Mesh.Name} has an open edge");
    }

    [Theory]
    [InlineData("star column")]
    [InlineData("rock")]
    public void Pieces_of_a_mesh_that_is_not_convex_are_closed_face_outwards_and_fill_it(string shape)
    {
        var mesh = Shape(shape);
        // The mesh itself must be closed first, or an open piece would say nothing about the
        // cutting.
        Assert.True(Watertight(mesh));
        float whole = PlacedVolume(mesh);
        // Counts pieces with large caps, so the test cannot pass on samples that never cut across
        // a dent.
        int concaveCaps = 0;
        Gen.Int[2, 12].Select(Gen.Int).Sample((count, seed) =>
        {
            var pieces = new VoronoiFracture().Break(mesh, Placement, count, seed);
            foreach (var piece in pieces)
            {
                string name = $"{piece.Mesh.Name} of {count} (seed {seed})";
                Assert.True(Watertight(piece.Mesh), $"{name} has an open edge");
                Assert.True(SignedVolume(piece.Mesh) > 0, $"{name} is inside out");
                // Cut faces lie in the submesh just past the mesh's own, and indices start at 0,
                // so that index equals the mesh's SubMeshCount.
                Assert.True(CapsFaceOut(piece.Mesh, mesh.SubMeshCount), $"{name} has a cap folded over itself");
                // More than 36 indices means over twelve triangles of cut face in one piece, which
                // is taken as the sign of a cut across a dent.
                concaveCaps += piece.Mesh.GetTriangles(mesh.SubMeshCount).Length > 36 ? 1 : 0;
            }
            float sum = pieces.Sum(p => SignedVolume(p.Mesh));
            // A thousandth of the whole is allowed, ten times tighter than in the volume test
            // above.
            Assert.True(MathF.Abs(sum - whole) <= 1e-3f * whole, $"{count} pieces (seed {seed}) hold {sum} of {whole}");
        }, iter: 100);
        Assert.True(concaveCaps > 0, "no cut went across a dent of the mesh");
    }

    // Every corner of a cap carries its plane's outward normal; a triangle of the cap turned against it is a fold.
    // Slivers are left out: their turn is lost in rounding.
    private static bool CapsFaceOut(Mesh mesh, int capSubmesh)
    {
        var v = mesh.VertexSpan;
        var n = mesh.NormalSpan;
        var t = mesh.GetTriangles(capSubmesh);
        // The cross product's length is twice the triangle's area, so the limit scales with the
        // square of the box's diagonal: a diagonal of 2 gives 4e-6.
        float sliver = 1e-6f * mesh.Bounds.Size.LengthSquared();
        for (int i = 0; i < t.Length; i += 3)
        {
            var cross = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // The normal of the first corner is enough, because the corners of one cap triangle
            // share their plane's normal.
            if (cross.Length() > sliver && Vector3.Dot(cross, n[t[i]]) < 0) return false;
        }
        return true;
    }

    // A column whose cross-section is a star: closed, and concave everywhere across it.
    private static Mesh StarColumn(int points, float outer, float inner, float height)
    {
        var b = new MeshBuilder();
        // Even corners lie on the outer radius and odd ones on the inner. Six points make 12
        // corners, 30 degrees apart.
        int n = points * 2;
        // Callers wrap the index, so the last corner joins corner 0 at exactly the same
        // coordinates. Passing n instead would give an angle of a full turn, whose rounding could
        // leave a seam that Watertight reports as open.
        Vector3 Corner(int i, float y)
        {
            float angle = MathF.Tau * i / n, r = i % 2 == 0 ? outer : inner;
            return new Vector3(MathF.Cos(angle) * r, y, MathF.Sin(angle) * r);
        }
        // Each end is a fan around its centre, which works for a star because straight lines from
        // the centre reach the whole outline.
        int top = b.AddVertex(new Vector3(0, height / 2, 0), Vector3.UnitY, Vector2.Zero);
        int bottom = b.AddVertex(new Vector3(0, -height / 2, 0), -Vector3.UnitY, Vector2.Zero);
        for (int i = 0; i < n; i++)
        {
            Vector3 a = Corner(i, height / 2), c = Corner((i + 1) % n, height / 2), a0 = Corner(i, -height / 2), c0 = Corner((i + 1) % n, -height / 2);
            b.AddTriangle(top, b.AddVertex(a, Vector3.UnitY, Vector2.Zero), b.AddVertex(c, Vector3.UnitY, Vector2.Zero), Vector3.UnitY);
            // The bottom fan takes the two corners in the opposite order to the top one, since it
            // faces down.
            b.AddTriangle(bottom, b.AddVertex(c0, -Vector3.UnitY, Vector2.Zero), b.AddVertex(a0, -Vector3.UnitY, Vector2.Zero), -Vector3.UnitY);
            var side = Vector3.Normalize(Vector3.Cross(c - a, Vector3.UnitY));
            // a + c points from the axis towards the middle of the edge, and side is horizontal so
            // height drops out; a negative product means the normal points inwards and is turned.
            if (Vector3.Dot(side, a + c) < 0) side = -side;
            b.AddQuad(a0, a, c, c0, side);
        }
        return b.Build("Star Column");
    }

    [Fact]
    public void The_same_seed_gives_the_same_pieces_and_another_seed_other_ones()
    {
        var mesh = Shape("rock");
        var first = new VoronoiFracture().Break(mesh, Placement, 12, 5);
        var again = new VoronoiFracture().Break(mesh, Placement, 12, 5);
        var other = new VoronoiFracture().Break(mesh, Placement, 12, 6);
        Assert.Equal(first.Select(Fingerprint), again.Select(Fingerprint));
        // Guards against a Break that ignores its seed, which would pass the repeat check alone.
        Assert.NotEqual(first.Select(Fingerprint), other.Select(Fingerprint));
    }

    [Fact]
    public void Caps_go_into_one_submesh_past_the_meshs_own_and_the_outside_keeps_its_submeshes()
    {
        var blade = ProceduralMeshes.BladeDisc();
        var pieces = new VoronoiFracture().Break(blade, Matrix4x4.Identity, 6, 2);
        Assert.All(pieces, p => Assert.Equal(blade.SubMeshCount + 1, p.Mesh.SubMeshCount));
        // Each of the six pieces must have some cut face, as none of them can be the whole disc.
        Assert.All(pieces, p => Assert.NotEmpty(p.Mesh.GetTriangles(blade.SubMeshCount)));
        Assert.Contains(pieces, p => p.Mesh.GetTriangles(1).Length > 0);
    }

    [Fact]
    public void Several_meshes_share_the_seeds_and_each_piece_names_its_mesh()
    {
        var cube = PrimitiveMeshes.Cube();
        // The second cube sits on top of the first, so together they span y from -0.5 to 1.5 and
        // hold a volume of 2.
        var meshes = new List<(Mesh, Matrix4x4)> { (cube, Matrix4x4.Identity), (cube, Matrix4x4.CreateTranslation(0, 1, 0)) };
        var fracture = new VoronoiFracture();
        var pieces = fracture.Break(meshes, 8, 3);
        // Eight seeds in all, not eight per mesh. Seeds is read after Break, which fills it.
        Assert.Equal(8, fracture.Seeds.Count);
        Assert.Contains(pieces, p => p.Source == 0);
        // Source is the mesh's index in the list passed in; the same Mesh object appears twice, so
        // the index is what tells them apart.
        Assert.Contains(pieces, p => p.Source == 1);
        Assert.Equal(2f, pieces.Sum(p => MeshMeasure.Volume(p.Mesh)), 0.01f);
        // Every seed landed inside one of the two cubes.
        Assert.All(fracture.Seeds, s => Assert.InRange(s.Y, -0.5f, 1.5f));
    }

    [Fact]
    public void Each_piece_sits_at_the_middle_of_its_box_and_its_mesh_around_it()
    {
        foreach (var piece in new VoronoiFracture().Break(PrimitiveMeshes.Cube(), Placement, 8, 1))
        {
            var box = piece.Mesh.Bounds;
            // The vertices are relative to the piece's own middle, and Position carries its place
            // in the world.
            Assert.True(box.Center.Length() < 1e-4f, $"{piece.Mesh.Name} is centred on {box.Center}");
            // The placed cube is centred on (2, 1, -3) and its corners lie about 1.3 from there,
            // so 2.5 leaves room while still catching a position left in mesh space.
            Assert.True(Vector3.Distance(piece.Position, Vector3.Transform(Vector3.Zero, Placement)) < 2.5f);
        }
    }

    [Fact]
    public void One_piece_is_the_whole_mesh()
    {
        var pieces = new VoronoiFracture().Break(PrimitiveMeshes.Cube(), Matrix4x4.Identity, 1, 1);
        Assert.Single(pieces);
        Assert.Equal(1f, MeshMeasure.Volume(pieces[0].Mesh), 1e-4f);
        // With one piece nothing is cut, yet the cap submesh is still there and empty, so callers
        // can ask for it without a special case.
        Assert.Empty(pieces[0].Mesh.GetTriangles(1));
    }

    /// <summary>
    /// Position, vertex count and the first six vertices stand in for the whole piece, which keeps
    /// the comparison and its failure message short.
    /// </summary>
    private static string Fingerprint(FracturePiece piece) =>
        $"{piece.Position}:{piece.Mesh.VertexCount}:{string.Join(",", piece.Mesh.VertexSpan.ToArray().Take(6))}";

    /// <summary>
    /// Adds the signed volume each triangle spans with the origin. On a closed mesh the parts
    /// outside cancel, leaving a positive volume if the faces point outwards and a negative one if
    /// they point inwards.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        float sum = 0;
        var v = mesh.VertexSpan;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3) sum += MeshMeasure.SignedVolumeOfTriangle(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
        return sum;
    }

    /// <summary>
    /// Corners welded by position, every edge is crossed as often one way as the other: the surface closes on itself
    /// with no hole or flap (two corners a cut made at one spot still pair up).
    /// </summary>
    internal static bool Watertight(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var t = mesh.Triangles;
        // Keys are directed edges by exact position, so vertices split for normals or materials
        // still meet, while corners that differ by the smallest rounding do not.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                var edge = (v[t[i + k]], v[t[i + (k + 1) % 3]]);
                // Two corners at one spot make an edge with no direction, so there is nothing to
                // pair.
                if (edge.Item1 == edge.Item2) continue;
                edges[edge] = edges.GetValueOrDefault(edge) + 1;
            }
        // A missing reverse edge counts as 0. The diagonal of a quad is crossed once each way and
        // passes; an edge on the rim of a hole has 1 against 0 and fails.
        return edges.All(e => edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1)) == e.Value);
    }

    /// <summary>
    /// No corner lies outside the plane of any face by more than a ten-thousandth of the piece. A face's plane is only as exact as the face is wide across its
    /// longest edge, so the allowance grows for narrow faces, and a sliver tells nothing.
    /// </summary>
    internal static bool Convex(Mesh mesh)
    {
        var v = mesh.VertexSpan;
        var t = mesh.Triangles;
        float size = mesh.Bounds.Size.Length();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
            var normal = Vector3.Cross(b - a, c - a);
            // Twice the area over the longest edge is the triangle's height on that edge: sides 3,
            // 4 and 5 give 12 / 5 = 2.4. The lower bound avoids dividing by zero when the three
            // corners coincide.
            float width = normal.Length() / MathF.Max(longest, 1e-12f);
            // Slivers are skipped before the normal is divided by its length, which for them may
            // be zero.
            if (width < 1e-3f * size) continue;
            normal /= normal.Length();
            // For a piece of size 1, a face 0.5 wide allows about 0.0001, while one only 0.001
            // wide allows 0.0011.
            float tolerance = 1e-4f * size + 1e-6f * size * size / width;
            foreach (var p in v)
                if (Vector3.Dot(p - a, normal) > tolerance) return false;
        }
        return true;
    }
}
