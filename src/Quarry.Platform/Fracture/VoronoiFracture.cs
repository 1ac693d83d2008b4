using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// One piece of a broken mesh: its own mesh around <see cref="Position"/>, where it sits in the world; the index of
/// the mesh it came from; and whether it is convex (every piece of a convex mesh is).
/// </summary>
public readonly record struct FracturePiece(Mesh Mesh, Vector3 Position, int Source, bool Convex);

/// <summary>
/// Breaks meshes into the Voronoi cells of seed points scattered inside them: each piece is what of one mesh lies
/// nearer to its seed than to any other, cut out by the planes halfway to the other seeds and capped on a submesh of
/// its own, one past the mesh's. Pieces of a convex mesh are convex. Several meshes share the seeds, so the breaks
/// run on through a figure made of parts. The same meshes, count and seed always give the same pieces.
/// </summary>
public sealed class VoronoiFracture
{
    // How many tries each seed gets to land inside a mesh before it is taken wherever it fell in the box.
    private const int TriesPerSeed = 64;

    private readonly List<CutSolid> _solids = new();
    private readonly List<Vector3> _seeds = new();
    private readonly List<(float Distance, Plane Plane)> _planes = new();
    private int _count;

    /// <summary>The seeds of the last <see cref="Break"/>, in world space.</summary>
    public IReadOnlyList<Vector3> Seeds => _seeds;

    /// <summary>
    /// Breaks each mesh, placed in the world by its matrix, into up to <paramref name="pieceCount"/> pieces; pieces
    /// come mesh by mesh, cell by cell. A cell that misses a mesh gives no piece of it.
    /// </summary>
    public List<FracturePiece> Break(IReadOnlyList<(Mesh Mesh, Matrix4x4 ToWorld)> meshes, int pieceCount, int seed)
    {
        while (_solids.Count < meshes.Count) _solids.Add(new CutSolid());
        _count = meshes.Count;
        for (int i = 0; i < meshes.Count; i++) _solids[i].Load(meshes[i].Mesh, meshes[i].ToWorld);
        Scatter(Math.Max(1, pieceCount), seed);

        var pieces = new List<FracturePiece>();
        for (int m = 0; m < _count; m++)
        {
            var solid = _solids[m];
            string name = meshes[m].Mesh.Name;
            bool convex = solid.IsConvex();
            for (int cell = 0; cell < _seeds.Count; cell++)
            {
                solid.Restart();
                if (!CutCell(solid, cell)) continue;
                var position = solid.WorldBounds().Center;
                pieces.Add(new FracturePiece(solid.Build($"{name} piece {cell}", position), position, m, convex));
            }
        }
        return pieces;
    }

    public List<FracturePiece> Break(Mesh mesh, Matrix4x4 toWorld, int pieceCount, int seed) =>
        Break([(mesh, toWorld)], pieceCount, seed);

    private bool CutCell(CutSolid solid, int cell)
    {
        var own = _seeds[cell];
        _planes.Clear();
        for (int other = 0; other < _seeds.Count; other++)
        {
            var away = _seeds[other] - own;
            float distance = away.Length();
            // A seed that landed on this one adds no wall between them: the two share a cell.
            if (other == cell || distance < 1e-6f) continue;
            var normal = away / distance;
            _planes.Add((distance, new Plane(normal, -Vector3.Dot(normal, own + away * 0.5f))));
        }
        // Nearest walls first: they cut the most away, so the later cuts have less left to go through.
        _planes.Sort((x, y) => x.Distance.CompareTo(y.Distance));
        foreach (var (_, plane) in _planes)
            if (!solid.Cut(plane)) return false;
        return true;
    }

    private void Scatter(int count, int seed)
    {
        _seeds.Clear();
        var random = new Random(seed);
        var box = _solids[0].WorldBounds();
        for (int i = 1; i < _count; i++) box.Encapsulate(_solids[i].WorldBounds());
        while (_seeds.Count < count)
        {
            var point = Vector3.Zero;
            for (int attempt = 0; attempt < TriesPerSeed; attempt++)
            {
                point = box.Min + box.Size * new Vector3((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
                if (InsideAny(point)) break;
            }
            _seeds.Add(point);
        }
    }

    private bool InsideAny(Vector3 point)
    {
        for (int i = 0; i < _count; i++)
            if (_solids[i].Contains(point)) return true;
        return false;
    }
}
