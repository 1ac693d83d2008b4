using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// A closed mesh in world space, cut down by half-spaces one after another; every cut is closed again with a flat cap
/// on the inside submesh. Faces are kept as polygons while cutting, so a cap stays one face however many later cuts
/// cross it (unless a cut splits a concave one in parts), and only <see cref="Build"/> makes triangles. Corners are
/// welded by position when the mesh is loaded, so the edges a cut crosses are shared by the faces on both sides (also
/// across hard edges, where a corner has one vertex per face) and the cut outlines close into loops.
/// <see cref="Restart"/> goes back to the loaded mesh, so one load serves every cell of a fracture.
/// A convex mesh stays convex under every cut; one that is not still gives closed pieces of the right volume.
/// </summary>
internal sealed class CutSolid
{
    // Corners nearer than this share of the mesh's size are one corner: seams of a round mesh rarely meet exactly.
    private const float WeldShare = 1e-5f;

    private readonly List<Vector3> _points = new();
    private readonly List<Vertex> _vertices = new();
    private readonly List<Triangle> _loaded = new();
    private FaceList _faces = new(), _kept = new();
    private readonly List<(int Vertex, Crossing Kind)> _clipped = new();
    private readonly List<(float Along, int At)> _crossings = new();
    private int[] _onward = [];
    private readonly Dictionary<(int, int), int> _pointOnEdge = new();
    private readonly Dictionary<(int, int), int> _vertexOnEdge = new();
    private readonly Dictionary<int, int> _capNext = new();
    private readonly List<int> _loop = new();
    private float[] _side = [];
    private int[] _sideStamp = [];
    private int _stamp;
    private Plane _plane;
    private int _loadedPoints, _loadedVertices;
    private bool _hasColors;

    /// <summary>The submesh every cap goes into: one past the loaded mesh's own.</summary>
    public int InsideSubmesh { get; private set; }

    public bool IsEmpty => _faces.Count == 0;

    /// <summary>Takes in <paramref name="mesh"/> placed by <paramref name="toWorld"/>; any earlier mesh is dropped.</summary>
    public void Load(Mesh mesh, Matrix4x4 toWorld)
    {
        _points.Clear();
        _vertices.Clear();
        _loaded.Clear();
        var positions = mesh.VertexSpan;
        var welder = new CornerWelder(mesh.Bounds.Transformed(toWorld).Size.Length() * WeldShare);
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan(0);
        var colors = mesh.ColorSpan;
        _hasColors = colors.Length == positions.Length && positions.Length > 0;
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int i = 0; i < positions.Length; i++)
        {
            int point = welder.Weld(Vector3.Transform(positions[i], toWorld), _points);
            var n = normals.Length == positions.Length ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.Zero;
            _vertices.Add(new Vertex(point, n.LengthSquared() > 0 ? Vector3.Normalize(n) : n,
                uvs.Length == positions.Length ? new Vector2(uvs[i].X, uvs[i].Y) : Vector2.Zero,
                _hasColors ? colors[i] : Color.White));
        }
        // A mirroring placement turns faces inside out unless the winding turns with it.
        bool mirrored = toWorld.GetDeterminant() < 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.TriangleSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                // A sliver whose corners welded together is no face any more; its edges cancel each other out.
                int pa = _vertices[indices[i]].Point, pb = _vertices[indices[i + 1]].Point, pc = _vertices[indices[i + 2]].Point;
                if (pa == pb || pb == pc || pc == pa) continue;
                _loaded.Add(mirrored
                    ? new Triangle(indices[i], indices[i + 2], indices[i + 1], s)
                    : new Triangle(indices[i], indices[i + 1], indices[i + 2], s));
            }
        }
        InsideSubmesh = mesh.SubMeshCount;
        _loadedPoints = _points.Count;
        _loadedVertices = _vertices.Count;
        Restart();
    }

    /// <summary>
    /// True when the loaded mesh is closed and bends outward at every edge: then it is convex, and so is every piece
    /// cut from it. A fold flatter than a hair of the mesh's size counts as flat.
    /// </summary>
    public bool IsConvex()
    {
        var third = new Dictionary<(int, int), int>(_loaded.Count * 3);
        foreach (var t in _loaded)
        {
            int a = _vertices[t.A].Point, b = _vertices[t.B].Point, c = _vertices[t.C].Point;
            foreach (var (from, to, opposite) in (ReadOnlySpan<(int, int, int)>)[(a, b, c), (b, c, a), (c, a, b)])
                third[(from, to)] = opposite;
        }
        float hair = 1e-4f * WorldBounds().Size.Length();
        foreach (var t in _loaded)
        {
            int a = _vertices[t.A].Point, b = _vertices[t.B].Point, c = _vertices[t.C].Point;
            var normal = Vector3.Cross(_points[b] - _points[a], _points[c] - _points[a]);
            if (normal.LengthSquared() < 1e-20f) continue;
            normal = Vector3.Normalize(normal);
            foreach (var (from, to) in (ReadOnlySpan<(int, int)>)[(a, b), (b, c), (c, a)])
            {
                if (!third.TryGetValue((to, from), out int opposite)) return false;
                if (Vector3.Dot(_points[opposite] - _points[a], normal) > hair) return false;
            }
        }
        return true;
    }

    /// <summary>Back to the mesh as loaded, before any cut.</summary>
    public void Restart()
    {
        _points.RemoveRange(_loadedPoints, _points.Count - _loadedPoints);
        _vertices.RemoveRange(_loadedVertices, _vertices.Count - _loadedVertices);
        _faces.Clear();
        foreach (var t in _loaded) _faces.Add(t.Submesh, t.A, t.B, t.C);
    }

    /// <summary>Every loaded corner position, each once; what seeds are scattered among.</summary>
    public ReadOnlySpan<Vector3> LoadedPoints => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points)[.._loadedPoints];

    /// <summary>
    /// Keeps what lies on the side of <paramref name="plane"/> its normal points away from (where
    /// <see cref="Plane.DotCoordinate"/> is at most 0) and caps the cut; false once nothing is left.
    /// </summary>
    public bool Cut(Plane plane)
    {
        if (_side.Length < _points.Count)
        {
            Array.Resize(ref _side, Math.Max(_points.Count, _side.Length * 2));
            Array.Resize(ref _sideStamp, _side.Length);
        }
        _plane = plane;
        _stamp++;

        bool anyOut = false, anyIn = false;
        foreach (int corner in _faces.Corners)
        {
            if (Outside(corner)) anyOut = true; else anyIn = true;
            if (anyOut && anyIn) break;
        }
        if (!anyOut) return !IsEmpty;
        if (!anyIn) { _faces.Clear(); return false; }

        _kept.Clear();
        _pointOnEdge.Clear();
        _vertexOnEdge.Clear();
        _capNext.Clear();
        for (int f = 0; f < _faces.Count; f++) Clip(f);
        (_faces, _kept) = (_kept, _faces);
        Cap(plane.Normal);
        return !IsEmpty;
    }

    // Keeps the inside part of one face. Walking its corners, the cut leaves the inside at an exit and comes back at
    // an entry; the kept part runs along the cut from each exit to an entry, so the cap runs the other way. A concave
    // face may fall apart into several kept faces.
    private void Clip(int face)
    {
        var corners = _faces.CornersOf(face);
        int outside = 0;
        foreach (int corner in corners) if (Outside(corner)) outside++;
        if (outside == 0) { _kept.Add(_faces.Submesh(face), corners); return; }
        if (outside == corners.Length) return;
        _clipped.Clear();
        _crossings.Clear();
        for (int i = 0; i < corners.Length; i++)
        {
            int at = corners[i], next = corners[(i + 1) % corners.Length];
            bool atOut = Outside(at), nextOut = Outside(next);
            if (!atOut) _clipped.Add((at, Crossing.None));
            if (atOut == nextOut) continue;
            _crossings.Add((0, _clipped.Count));
            _clipped.Add((OnEdge(at, next), atOut ? Crossing.Entry : Crossing.Exit));
        }
        if (_onward.Length < _clipped.Count) Array.Resize(ref _onward, Math.Max(_clipped.Count, _onward.Length * 2));
        for (int i = 0; i < _clipped.Count; i++) _onward[i] = (i + 1) % _clipped.Count;
        PairCrossings(corners);

        // Following the outline, and along the cut from each exit to its entry, closes one kept face per loop.
        for (int start = 0; start < _clipped.Count; start++)
        {
            if (_onward[start] < 0) continue;
            _kept.Begin(_faces.Submesh(face));
            for (int i = start; _onward[i] >= 0;)
            {
                _kept.Corner(_clipped[i].Vertex);
                (i, _onward[i]) = (_onward[i], -1);
            }
        }
    }

    // Which entry each exit runs on to along the cut. Across a convex face the cut runs once, from its one exit to
    // its one entry. A concave face may be crossed more often, and then the stretches of the cut inside the face lie
    // between neighbouring crossings along the cut line: pairing them in outline order instead would bridge a dent
    // with an edge through empty space, and the cap would fold over it.
    private void PairCrossings(ReadOnlySpan<int> corners)
    {
        int count = _crossings.Count;
        if (count > 2)
        {
            var along = Vector3.Cross(_plane.Normal, PolygonTriangles.Normal(corners, vertex => _points[_vertices[vertex].Point]));
            for (int k = 0; k < count; k++)
            {
                int at = _crossings[k].At;
                _crossings[k] = (Vector3.Dot(_points[_vertices[_clipped[at].Vertex].Point], along), at);
            }
            _crossings.Sort();
            bool paired = true;
            for (int k = 0; k < count && paired; k += 2) paired = KindAt(k) != KindAt(k + 1);
            if (paired)
            {
                for (int k = 0; k < count; k += 2)
                {
                    int a = _crossings[k].At, b = _crossings[k + 1].At;
                    if (_clipped[a].Kind == Crossing.Exit) Link(a, b); else Link(b, a);
                }
                return;
            }
            // Crossings that do not alternate along the line come from a face folded by rounding: outline order
            // at least keeps the piece closed.
            _crossings.Sort(static (x, y) => x.At.CompareTo(y.At));
        }
        for (int k = 0; k < count; k++)
            if (KindAt(k) == Crossing.Exit) Link(_crossings[k].At, _crossings[(k + 1) % count].At);
    }

    private Crossing KindAt(int crossing) => _clipped[_crossings[crossing].At].Kind;

    private void Link(int exit, int entry)
    {
        _onward[exit] = entry;
        _capNext[_vertices[_clipped[entry].Vertex].Point] = _vertices[_clipped[exit].Vertex].Point;
    }

    /// <summary>
    /// The solid as a mesh around <paramref name="origin"/>: the loaded submeshes, then the caps in
    /// <see cref="InsideSubmesh"/>; only the vertices in use, in first-use order.
    /// </summary>
    public Mesh Build(string name, Vector3 origin)
    {
        var remap = new int[_vertices.Count];
        Array.Fill(remap, -1);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var submeshes = new List<int>[InsideSubmesh + 1];
        for (int s = 0; s < submeshes.Length; s++) submeshes[s] = new List<int>();
        for (int f = 0; f < _faces.Count; f++)
        {
            var corners = _faces.CornersOf(f);
            foreach (int v in corners)
            {
                if (remap[v] >= 0) continue;
                remap[v] = positions.Count;
                var vertex = _vertices[v];
                positions.Add(_points[vertex.Point] - origin);
                normals.Add(vertex.Normal);
                uvs.Add(vertex.Uv);
                colors.Add(vertex.Color);
            }
            var list = submeshes[_faces.Submesh(f)];
            int before = list.Count;
            PolygonTriangles.Fill(corners, _vertices, _points, list);
            for (int i = before; i < list.Count; i++) list[i] = remap[list[i]];
        }
        var mesh = new Mesh(name) { Vertices = positions.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        if (_hasColors) mesh.Colors = colors.ToArray();
        mesh.SubMeshCount = submeshes.Length;
        for (int s = 0; s < submeshes.Length; s++) mesh.SetTriangles(submeshes[s].ToArray(), s);
        return mesh;
    }

    /// <summary>The box around the solid's corners in world space.</summary>
    public Bounds WorldBounds()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int v in _faces.Corners)
        {
            var p = _points[_vertices[v].Point];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// True when <paramref name="point"/> lies inside the loaded mesh: a ray from it crosses the surface an odd number
    /// of times. The ray leans off every axis, so it slips past the edges of boxes and grids.
    /// </summary>
    public bool Contains(Vector3 point)
    {
        var direction = Vector3.Normalize(new Vector3(0.5773f, 0.6411f, 0.5063f));
        int crossings = 0;
        foreach (var t in _loaded)
        {
            Vector3 a = _points[_vertices[t.A].Point], b = _points[_vertices[t.B].Point], c = _points[_vertices[t.C].Point];
            Vector3 ab = b - a, ac = c - a, p = Vector3.Cross(direction, ac);
            float det = Vector3.Dot(ab, p);
            if (MathF.Abs(det) < 1e-12f) continue;
            var s = point - a;
            float u = Vector3.Dot(s, p) / det;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, ab);
            float v = Vector3.Dot(direction, q) / det;
            if (v < 0 || u + v > 1) continue;
            if (Vector3.Dot(ac, q) / det > 0) crossings++;
        }
        return (crossings & 1) == 1;
    }

    private bool Outside(int vertex) => Side(_vertices[vertex].Point) > 0;

    // Where a point lies from the current plane, worked out the first time a face of this cut asks: most points
    // made by earlier cuts have been cut away since and are never asked about again.
    private float Side(int point)
    {
        if (_sideStamp[point] != _stamp)
        {
            _sideStamp[point] = _stamp;
            _side[point] = Plane.DotCoordinate(_plane, _points[point]);
        }
        return _side[point];
    }

    // The vertex where the cut crosses the edge from an inside corner to an outside one (either way round). Its point
    // is made once per welded edge, always from the lower point, so both faces of the edge meet it exactly.
    private int OnEdge(int from, int to)
    {
        var key = Key(from, to);
        if (_vertexOnEdge.TryGetValue(key, out int made)) return made;
        int lo = Math.Min(from, to), hi = Math.Max(from, to);
        Vertex vlo = _vertices[lo], vhi = _vertices[hi];
        float t = _side[vlo.Point] / (_side[vlo.Point] - _side[vhi.Point]);
        var pointKey = Key(vlo.Point, vhi.Point);
        if (!_pointOnEdge.TryGetValue(pointKey, out int point))
        {
            int plo = Math.Min(vlo.Point, vhi.Point), phi = Math.Max(vlo.Point, vhi.Point);
            float tp = _side[plo] / (_side[plo] - _side[phi]);
            point = _points.Count;
            _points.Add(Vector3.Lerp(_points[plo], _points[phi], tp));
            _pointOnEdge.Add(pointKey, point);
        }
        var normal = Vector3.Lerp(vlo.Normal, vhi.Normal, t);
        _vertices.Add(new Vertex(point, normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal,
            Vector2.Lerp(vlo.Uv, vhi.Uv, t), Color.Lerp(vlo.Color, vhi.Color, t)));
        _vertexOnEdge.Add(key, _vertices.Count - 1);
        return _vertices.Count - 1;
    }

    private static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    // Walks the cut's edges into loops and closes each with one face, facing out along the plane's normal. An
    // outline that does not close (the mesh had a hole there) is left open.
    private void Cap(Vector3 normal)
    {
        var (u, v) = Across(normal);
        while (_capNext.Count > 0)
        {
            int start = -1;
            foreach (var key in _capNext.Keys) { start = key; break; }
            _loop.Clear();
            int at = start;
            bool closed = false;
            while (_capNext.Remove(at, out int next))
            {
                _loop.Add(at);
                at = next;
                if (at == start) { closed = true; break; }
            }
            if (!closed || _loop.Count < 3) continue;
            _faces.Begin(InsideSubmesh);
            foreach (int point in _loop) _faces.Corner(CapVertex(point, normal, u, v));
        }
    }

    // Caps take their texture coordinates from the plane, a metre to a unit, so the inside material's grain runs on.
    private int CapVertex(int point, Vector3 normal, Vector3 u, Vector3 v)
    {
        var p = _points[point];
        _vertices.Add(new Vertex(point, normal, new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)), Color.White));
        return _vertices.Count - 1;
    }

    private static (Vector3 U, Vector3 V) Across(Vector3 normal)
    {
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, normal));
        return (u, Vector3.Cross(normal, u));
    }

    internal readonly record struct Vertex(int Point, Vector3 Normal, Vector2 Uv, Color Color);

    private readonly record struct Triangle(int A, int B, int C, int Submesh);

    private enum Crossing : byte { None, Exit, Entry }
}
