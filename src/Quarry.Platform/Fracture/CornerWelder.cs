using System.Numerics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// Merges corners that lie within a distance of each other, through a grid of cells that wide: a corner looks in its
/// own cell and the neighbouring ones, so two corners either side of a cell wall still meet.
/// </summary>
internal sealed class CornerWelder(float distance)
{
    private readonly float _cell = MathF.Max(distance, 1e-7f);
    private readonly Dictionary<(int, int, int), List<int>> _cells = new();

    public int Weld(Vector3 p, List<Vector3> points)
    {
        var (x, y, z) = Cell(p);
        for (int dx = -1; dx <= 1; dx++)
        for (int dy = -1; dy <= 1; dy++)
        for (int dz = -1; dz <= 1; dz++)
            if (_cells.TryGetValue((x + dx, y + dy, z + dz), out var near))
                foreach (int i in near)
                    if (Vector3.DistanceSquared(points[i], p) <= _cell * _cell) return i;
        if (!_cells.TryGetValue((x, y, z), out var list)) _cells[(x, y, z)] = list = new List<int>();
        list.Add(points.Count);
        points.Add(p);
        return points.Count - 1;
    }

    private (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell), (int)MathF.Floor(p.Z / _cell));
}
