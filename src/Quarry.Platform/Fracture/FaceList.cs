/*
 * Stores polygons back to back in one list: a face records only its start and ends where the next
 * begins, so corners can join only the face begun last.
 */
namespace Quarry.Platform.Fracture;

/// <summary>Polygons as runs of corners (vertex indices) in one buffer, each with its submesh.</summary>
internal sealed class FaceList
{
    private readonly List<int> _corners = new();
    private readonly List<(int Start, int Submesh)> _faces = new();

    public int Count => _faces.Count;

    /// <summary>
    /// A view of the list's own storage: don't hold it while adding corners to this same list,
    /// which may reallocate.
    /// </summary>
    public ReadOnlySpan<int> Corners => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corners);

    public ReadOnlySpan<int> CornersOf(int face)
    {
        // With starts 0 and 4 and seven corners, face 0 is 0..4 and face 1, the last, 4..7.
        int start = _faces[face].Start, end = face + 1 < _faces.Count ? _faces[face + 1].Start : _corners.Count;
        return Corners[start..end];
    }

    public int Submesh(int face) => _faces[face].Submesh;

    public void Begin(int submesh) => _faces.Add((_corners.Count, submesh));

    public void Corner(int vertex) => _corners.Add(vertex);

    public void Add(int submesh, params ReadOnlySpan<int> corners)
    {
        Begin(submesh);
        foreach (int corner in corners) _corners.Add(corner);
    }

    public void Clear()
    {
        // Both lists keep their capacity, so refilling after a cut rarely allocates.
        _corners.Clear();
        _faces.Clear();
    }
}
