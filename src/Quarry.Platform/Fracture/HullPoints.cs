using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.Fracture;

/// <summary>
/// The points the collider of a piece that is not convex is wrapped around. Wrapping costs the physics a look at every
/// point in every contact test, and a piece of a finely curved mesh has hundreds, so a piece with more than
/// <see cref="MaxPoints"/> corners is held by its furthest corner along each of that many directions spread evenly
/// over the sphere: the same shape to the eye, a little rounder at the finest corners.
/// </summary>
internal static class HullPoints
{
    public const int MaxPoints = 48;

    private static readonly Vector3[] Directions = Spread(MaxPoints);

    public static Mesh Of(Mesh piece)
    {
        var unique = new HashSet<Vector3>();
        foreach (var corner in piece.VertexSpan) unique.Add(corner);
        Vector3[] points;
        if (unique.Count <= MaxPoints) points = [.. unique];
        else
        {
            var picked = new HashSet<Vector3>();
            foreach (var direction in Directions)
            {
                Vector3 best = default;
                float furthest = float.NegativeInfinity;
                foreach (var corner in unique)
                {
                    float along = Vector3.Dot(corner, direction);
                    if (along > furthest) { furthest = along; best = corner; }
                }
                picked.Add(best);
            }
            points = [.. picked];
        }
        return new Mesh(piece.Name + " (Hull)") { Vertices = points };
    }

    // A Fibonacci spiral: each direction a golden angle round from the last, evenly climbing from pole to pole.
    private static Vector3[] Spread(int count)
    {
        var directions = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - 2f * (i + 0.5f) / count, ring = MathF.Sqrt(1f - y * y);
            directions[i] = new Vector3(MathF.Cos(golden * i) * ring, y, MathF.Sin(golden * i) * ring);
        }
        return directions;
    }
}
