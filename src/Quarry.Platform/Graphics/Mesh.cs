using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Graphics;

/// <summary>
/// Triangle geometry: positions, normals, vertex colours, four uv channels (each of 2 or 3 components; the outline
/// keeps smoothed normals in channel 3) and submeshes of triangle indices. Front faces wind clockwise seen from the
/// front, so the normal of a triangle (a, b, c) is cross(b − a, c − a).
/// <para>Array properties hand out copies; write a changed array back through its setter. The span readers give the
/// mesh's own data without copying, valid until the next change. <see cref="Version"/> counts changes, so a renderer
/// re-uploads only a changed mesh. Bounds follow every change of the positions.</para>
/// </summary>
public sealed class Mesh : Asset
{
    public const int UvChannelCount = 4;

    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Color[] _colors = [];
    private readonly Vector3[][] _uvs = [[], [], [], []];
    private readonly int[] _uvDimensions = [2, 2, 2, 2];
    private readonly List<int[]> _submeshes = [[]];
    private Bounds _bounds;

    public Mesh(string name = "Mesh")
    {
        Name = name;
        AssetPath = name;
    }

    public string Name { get; set; }

    /// <summary>Counts every change of the geometry.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            int highest = HighestIndex();
            if (highest >= value.Length)
                throw new ArgumentException($"mesh '{Name}': triangles use vertex {highest}, but only {value.Length} vertices were given");
            _vertices = (Vector3[])value.Clone();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = Checked(value, "normals"); Changed(); }
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = Checked(value, "colours"); Changed(); }
    }

    /// <summary>Uv channel 0.</summary>
    public Vector2[] Uv
    {
        get => GetUVs2(0);
        set => SetUVs(0, value);
    }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Color> ColorSpan => _colors;

    /// <summary>A uv channel as stored: three components each, the third 0 for a two-component channel.</summary>
    public ReadOnlySpan<Vector3> UvSpan(int channel) => _uvs[CheckChannel(channel)];

    /// <summary>2 or 3; the number of components last set on the channel.</summary>
    public int GetUVDimension(int channel) => _uvDimensions[CheckChannel(channel)];

    public void SetUVs(int channel, Vector2[] uvs)
    {
        CheckChannel(channel);
        Checked(uvs, "uvs");
        var stored = new Vector3[uvs.Length];
        for (int i = 0; i < uvs.Length; i++) stored[i] = new Vector3(uvs[i], 0f);
        _uvs[channel] = stored;
        _uvDimensions[channel] = 2;
        Changed();
    }

    public void SetUVs(int channel, Vector3[] uvs)
    {
        CheckChannel(channel);
        _uvs[channel] = Checked(uvs, "uvs");
        _uvDimensions[channel] = 3;
        Changed();
    }

    public Vector2[] GetUVs2(int channel)
    {
        var stored = _uvs[CheckChannel(channel)];
        var uvs = new Vector2[stored.Length];
        for (int i = 0; i < stored.Length; i++) uvs[i] = new Vector2(stored[i].X, stored[i].Y);
        return uvs;
    }

    public Vector3[] GetUVs3(int channel) => (Vector3[])_uvs[CheckChannel(channel)].Clone();

    public int SubMeshCount
    {
        get => _submeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a mesh has at least one submesh");
            while (_submeshes.Count > value) _submeshes.RemoveAt(_submeshes.Count - 1);
            while (_submeshes.Count < value) _submeshes.Add([]);
            Changed();
        }
    }

    /// <summary>All submeshes' triangles in order; setting it leaves one submesh.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var submesh in _submeshes) all.AddRange(submesh);
            return all.ToArray();
        }
        set
        {
            var checkedIndices = CheckTriangles(value);
            _submeshes.Clear();
            _submeshes.Add(checkedIndices);
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => (int[])_submeshes[CheckSubmesh(submesh)].Clone();

    public ReadOnlySpan<int> TriangleSpan(int submesh) => _submeshes[CheckSubmesh(submesh)];

    public void SetTriangles(int[] triangles, int submesh)
    {
        CheckSubmesh(submesh);
        _submeshes[submesh] = CheckTriangles(triangles);
        Changed();
    }

    public Bounds Bounds
    {
        get => _bounds;
        set { _bounds = value; Changed(); }
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        _bounds = Bounds.FromMinMax(min, max);
        Changed();
    }

    /// <summary>Smooth normals from the faces: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var submesh in _submeshes)
            for (int i = 0; i + 2 < submesh.Length; i += 3)
            {
                int a = submesh[i], b = submesh[i + 1], c = submesh[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _colors = [];
        for (int i = 0; i < UvChannelCount; i++) { _uvs[i] = []; _uvDimensions[i] = 2; }
        _submeshes.Clear();
        _submeshes.Add([]);
        _bounds = default;
        Changed();
    }

    /// <summary>A deep copy that shares nothing with this mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bounds = _bounds,
        };
        for (int i = 0; i < UvChannelCount; i++)
        {
            copy._uvs[i] = (Vector3[])_uvs[i].Clone();
            copy._uvDimensions[i] = _uvDimensions[i];
        }
        copy._submeshes.Clear();
        foreach (var submesh in _submeshes) copy._submeshes.Add((int[])submesh.Clone());
        return copy;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {SubMeshCount} submeshes)";

    private void Changed() => Version++;

    private T[] Checked<T>(T[] values, string what)
    {
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"mesh '{Name}': {values.Length} {what} for {_vertices.Length} vertices");
        return (T[])values.Clone();
    }

    private int[] CheckTriangles(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices do not make whole triangles");
        foreach (var index in triangles)
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException($"mesh '{Name}': index {index} is outside the {_vertices.Length} vertices");
        return (int[])triangles.Clone();
    }

    private int HighestIndex()
    {
        int highest = -1;
        foreach (var submesh in _submeshes)
            foreach (var index in submesh) highest = Math.Max(highest, index);
        return highest;
    }

    private int CheckSubmesh(int submesh) =>
        (uint)submesh < (uint)_submeshes.Count ? submesh
            : throw new ArgumentOutOfRangeException(nameof(submesh), $"mesh '{Name}' has {_submeshes.Count} submeshes");

    private static int CheckChannel(int channel) =>
        (uint)channel < UvChannelCount ? channel
            : throw new ArgumentOutOfRangeException(nameof(channel), "uv channels are 0 to 3");
}
