using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Shapes the game needs without outside art: faceted rocks, toothed blade discs and two simple vehicles.
/// The same arguments always give the same mesh.
/// </summary>
public static class ProceduralMeshes
{
    /// <summary>Where the crane's boom ends, in the crane mesh's own space.</summary>
    public static readonly Vector3 CraneBoomTip = new(-0.4f, 2.2f, 2.0f);

    private static readonly Vector3 BoomPivot = new(-0.4f, 1.3f, -0.2f);

    /// <summary>
    /// A low-poly chunk of rock: a subdivided icosahedron whose corners are pushed in and out at random and squashed
    /// per axis. <paramref name="roughness"/> is the largest push as a share of the radius. Corners are shared between
    /// faces (a sixth of the vertices of separate facets, which software GL is slow to transform), with normals
    /// averaged over the faces; a material with the keyword "_FLATSHADING" draws the facets flat.
    /// With <paramref name="cut"/> the rock is a piece broken off a larger mass: everything beyond the plane facing
    /// along <paramref name="cut"/>, at its length times the radius from the middle, is sliced off flat. The fresh
    /// break is then submesh 0 and the weathered rest submesh 1, so two materials colour inside and outside.
    /// </summary>
    public static Mesh Rock(int seed, float radius = 0.5f, int detail = 1, float roughness = 0.25f, Vector3? squash = null, Vector3? cut = null)
    {
        var random = new Random(seed);
        var (corners, faces) = Icosphere(Math.Clamp(detail, 0, 3));
        var scale = squash ?? Vector3.One;
        var b = new MeshBuilder();
        foreach (var corner in corners)
        {
            var p = corner * radius * (1f + roughness * (2f * (float)random.NextDouble() - 1f)) * scale;
            b.AddVertex(p, Vector3.Normalize(p), new Vector2(p.X, p.Z));
        }
        if (cut is { } plane && plane != Vector3.Zero) Slice(b, faces, Vector3.Normalize(plane), plane.Length() * radius);
        else foreach (var (a, c, d) in faces) b.AddTriangle(a, c, d, b.Position(a) + b.Position(c) + b.Position(d));
        var mesh = b.Build($"Rock {seed}");
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// A convex boulder: a ball of <paramref name="radius"/>, squashed per axis, with <paramref name="cuts"/> flat
    /// facets chipped off it at random. Being convex it breaks into convex pieces; one submesh.
    /// </summary>
    public static Mesh Boulder(int seed, float radius = 0.5f, int cuts = 12, Vector3? squash = null)
    {
        var random = new Random(seed);
        var solid = new Fracture.CutSolid();
        solid.Load(PrimitiveMeshes.Sphere(), Matrix4x4.CreateScale((squash ?? Vector3.One) * radius * 2f));
        for (int i = 0; i < cuts; i++)
        {
            var normal = Vector3.Normalize(new Vector3(Signed(random), Signed(random), Signed(random)) + new Vector3(1e-3f));
            float depth = radius * (0.55f + 0.35f * (float)random.NextDouble());
            solid.Cut(new Plane(normal, -depth));
        }
        var mesh = solid.Build($"Boulder {seed}", Vector3.Zero);
        mesh.Triangles = mesh.Triangles;
        return mesh;
    }

    private static float Signed(Random random) => 2f * (float)random.NextDouble() - 1f;

    /// <summary>
    /// A flat saw blade lying in the XZ plane (it spins about Y): a disc of <paramref name="radius"/> with
    /// <paramref name="teeth"/> raked teeth standing <paramref name="toothDepth"/> proud of it. Submesh 0 is the
    /// disc, submesh 1 the hub on both faces.
    /// </summary>
    public static Mesh BladeDisc(int teeth = 12, float radius = 0.5f, float toothDepth = 0.1f, float thickness = 0.04f, float hubRadius = 0.12f)
    {
        teeth = Math.Max(3, teeth);
        var outline = new List<Vector3>();
        for (int t = 0; t < teeth; t++)
        {
            // Each tooth: up the back from the gullet to the tip, then a steep drop on its cutting face.
            float start = MathF.Tau * t / teeth, step = MathF.Tau / teeth;
            outline.Add(Polar(radius, start));
            outline.Add(Polar(radius + toothDepth * 0.6f, start + step * 0.5f));
            outline.Add(Polar(radius + toothDepth, start + step * 0.85f));
        }
        var b = new MeshBuilder();
        float half = thickness * 0.5f;
        foreach (float sign in new[] { 1f, -1f })
        {
            var normal = Vector3.UnitY * sign;
            int centre = b.AddVertex(normal * half, normal, new Vector2(0.5f, 0.5f));
            foreach (var p in outline) b.AddVertex(p + normal * half, normal, new Vector2(0.5f + p.X * 0.5f / radius, 0.5f + p.Z * 0.5f / radius));
            for (int i = 0; i < outline.Count; i++) b.AddTriangle(centre, centre + 1 + i, centre + 1 + (i + 1) % outline.Count, normal);
        }
        for (int i = 0; i < outline.Count; i++)
        {
            Vector3 p = outline[i], q = outline[(i + 1) % outline.Count];
            var outward = Vector3.Cross(q - p, Vector3.UnitY);
            if (Vector3.Dot(outward, p + q) < 0) outward = -outward;
            b.AddQuad(p - Vector3.UnitY * half, p + Vector3.UnitY * half, q + Vector3.UnitY * half, q - Vector3.UnitY * half, Vector3.Normalize(outward));
        }
        b.UseSubmesh(1);
        b.AddCylinder(Vector3.Zero, Quaternion.Identity, hubRadius, thickness * 3f, 16);
        return b.Build("Blade Disc");
    }

    /// <summary>
    /// A small truck facing +Z, wheels on the ground at y = 0: submesh 0 the body and cargo bed, 1 the wheels and
    /// chassis, 2 the windows. About 1.6 wide, 1.8 tall and 3.6 long.
    /// </summary>
    public static Mesh Truck()
    {
        var b = new MeshBuilder();
        var level = Quaternion.Identity;
        b.AddBox(new Vector3(0, 1.25f, 1.1f), new Vector3(1.6f, 1.1f, 1.3f), level);     // cab
        b.AddBox(new Vector3(0, 0.85f, -0.65f), new Vector3(1.6f, 0.12f, 2.2f), level);  // bed floor
        b.AddBox(new Vector3(0.76f, 1.1f, -0.65f), new Vector3(0.08f, 0.4f, 2.2f), level);
        b.AddBox(new Vector3(-0.76f, 1.1f, -0.65f), new Vector3(0.08f, 0.4f, 2.2f), level);
        b.AddBox(new Vector3(0, 1.1f, -1.71f), new Vector3(1.6f, 0.4f, 0.08f), level);
        b.UseSubmesh(1);
        b.AddBox(new Vector3(0, 0.6f, 0), new Vector3(1.3f, 0.3f, 3.6f), level);        // chassis
        AddWheels(b, 0.4f, 0.3f, 0.8f, [-1.2f, 1.2f]);
        b.UseSubmesh(2);
        b.AddBox(new Vector3(0, 1.45f, 1.76f), new Vector3(1.4f, 0.5f, 0.02f), level);   // windscreen
        return b.Build("Truck");
    }

    /// <summary>
    /// A crane facing +Z on wheels, its boom rising forward from the cab with a mounting point for a blade at its tip,
    /// <see cref="CraneBoomTip"/>. Submeshes as for <see cref="Truck"/>.
    /// </summary>
    public static Mesh Crane()
    {
        var b = new MeshBuilder();
        var level = Quaternion.Identity;
        b.AddBox(new Vector3(0, 0.9f, -0.3f), new Vector3(1.9f, 0.5f, 2.6f), level);    // deck
        b.AddBox(new Vector3(0.45f, 1.65f, -0.6f), new Vector3(0.9f, 1.0f, 1.1f), level); // cab
        var boom = CraneBoomTip - BoomPivot;
        b.AddBox((BoomPivot + CraneBoomTip) * 0.5f, new Vector3(0.35f, 0.35f, boom.Length()), Euler.LookRotation(boom, Vector3.UnitY));
        b.UseSubmesh(1);
        b.AddBox(new Vector3(0, 0.55f, -0.3f), new Vector3(1.5f, 0.3f, 2.6f), level);   // chassis
        AddWheels(b, 0.42f, 0.35f, 0.95f, [-1.2f, 0f, 0.9f]);
        b.AddCylinder(BoomPivot, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 0.25f, 0.5f, 12); // boom pivot
        b.UseSubmesh(2);
        b.AddBox(new Vector3(0.45f, 1.8f, -0.04f), new Vector3(0.75f, 0.45f, 0.02f), level);
        return b.Build("Crane");
    }

    // Corners beyond the plane drop onto it; facets lying wholly in the plane are the break, submesh 0.
    private static void Slice(MeshBuilder b, List<(int, int, int)> faces, Vector3 normal, float distance)
    {
        const float onPlane = 1e-4f;
        for (int i = 0; i < b.VertexCount; i++)
        {
            var p = b.Position(i);
            float beyond = Vector3.Dot(p, normal) - distance;
            if (beyond > 0) b.SetPosition(i, p - beyond * normal);
        }
        bool OnPlane(int i) => Vector3.Dot(b.Position(i), normal) >= distance - onPlane;
        foreach (var (a, c, d) in faces)
        {
            b.UseSubmesh(OnPlane(a) && OnPlane(c) && OnPlane(d) ? 0 : 1);
            b.AddTriangle(a, c, d, b.Position(a) + b.Position(c) + b.Position(d));
        }
    }

    private static void AddWheels(MeshBuilder b, float radius, float width, float track, float[] axles)
    {
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (float z in axles)
            foreach (float side in new[] { -1f, 1f })
                b.AddCylinder(new Vector3(side * track, radius, z), sideways, radius, width, 14);
    }

    private static Vector3 Polar(float radius, float angle) => new(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);

    // A unit icosahedron, each triangle split in four per level, corners pushed out onto the sphere.
    private static (List<Vector3> Corners, List<(int, int, int)> Faces) Icosphere(int levels)
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var corners = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < corners.Count; i++) corners[i] = Vector3.Normalize(corners[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int level = 0; level < levels; level++)
        {
            var middles = new Dictionary<(int, int), int>();
            int Middle(int a, int c)
            {
                var key = a < c ? (a, c) : (c, a);
                if (middles.TryGetValue(key, out var index)) return index;
                corners.Add(Vector3.Normalize(corners[a] + corners[c]));
                return middles[key] = corners.Count - 1;
            }
            var split = new List<(int, int, int)>();
            foreach (var (a, c, d) in faces)
            {
                int ac = Middle(a, c), cd = Middle(c, d), da = Middle(d, a);
                split.AddRange([(a, ac, da), (c, cd, ac), (d, da, cd), (ac, cd, da)]);
            }
            faces = split;
        }
        return (corners, faces);
    }
}
