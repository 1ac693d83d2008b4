using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Platform.Physics;

/// <summary>
/// Exact overlap tests for the pairs triggers meet most (a stone's pickup sphere against other spheres and boxes, a
/// vehicle's box in a zone's box), in a few multiplications instead of the engine's general iterative test. Other
/// pairs are left to the engine.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Whether the two shapes, each on a body at the pose given, overlap; null when they are not two of
    /// spheres and boxes.</summary>
    public static bool? Simple(RigidBodyShape a, in JQuaternion orientationA, in JVector positionA,
        RigidBodyShape b, in JQuaternion orientationB, in JVector positionB)
    {
        if (Ball(a, orientationA, positionA, out var centreA, out float radiusA))
        {
            if (Ball(b, orientationB, positionB, out var centreB, out float radiusB))
            {
                float reach = radiusA + radiusB;
                return (centreA - centreB).LengthSquared() <= reach * reach;
            }
            return BallInBox(centreA, radiusA, b, orientationB, positionB);
        }
        if (Ball(b, orientationB, positionB, out var centre, out float radius))
            return BallInBox(centre, radius, a, orientationA, positionA);
        if (!Box(a, orientationA, positionA, out var boxA) || !Box(b, orientationB, positionB, out var boxB)) return null;
        return BoxesMeet(boxA, boxB);
    }

    private static bool Ball(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out JVector centre, out float radius)
    {
        switch (shape)
        {
            case SphereShape sphere:
                centre = position;
                radius = sphere.Radius;
                return true;
            case TransformedShape { OriginalShape: SphereShape sphere } placed:
                centre = position + JVector.Transform(placed.Translation, orientation);
                radius = sphere.Radius;
                return true;
            default:
                centre = default;
                radius = 0f;
                return false;
        }
    }

    // The sphere's centre in the box's own frame, against the point of the box nearest it.
    private static bool? BallInBox(in JVector centre, float radius, RigidBodyShape shape, in JQuaternion orientation, in JVector position)
    {
        JVector local = JVector.ConjugatedTransform(centre - position, orientation);
        BoxShape box;
        switch (shape)
        {
            case BoxShape plain:
                box = plain;
                break;
            case TransformedShape { OriginalShape: BoxShape inner } placed:
                box = inner;
                local = JVector.TransposedTransform(local - placed.Translation, placed.Transformation);
                break;
            default:
                return null;
        }
        var half = box.Size * 0.5f;
        var outside = local - JVector.Max(JVector.Min(local, half), -half);
        return outside.LengthSquared() <= radius * radius;
    }

    private readonly record struct OrientedBox(JVector Centre, JMatrix Turn, JVector Half);

    private static bool Box(RigidBodyShape shape, in JQuaternion orientation, in JVector position, out OrientedBox box)
    {
        var turn = JMatrix.CreateFromQuaternion(orientation);
        switch (shape)
        {
            case BoxShape plain:
                box = new OrientedBox(position, turn, plain.Size * 0.5f);
                return true;
            case TransformedShape { OriginalShape: BoxShape inner } placed:
                box = new OrientedBox(position + JVector.Transform(placed.Translation, orientation), turn * placed.Transformation, inner.Size * 0.5f);
                return true;
            default:
                box = default;
                return false;
        }
    }

    // Separating axes: the three faces of each box and the nine crossings of their edges. A tiny slack keeps
    // nearly parallel edges, whose crossing has no length, from splitting boxes that meet.
    private static bool BoxesMeet(in OrientedBox a, in OrientedBox b)
    {
        const float slack = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[3 * i + j] = JVector.Dot(Axis(a.Turn, i), Axis(b.Turn, j));
                abs[3 * i + j] = MathF.Abs(r[3 * i + j]) + slack;
            }
        var offset = b.Centre - a.Centre;
        Span<float> t = [JVector.Dot(offset, Axis(a.Turn, 0)), JVector.Dot(offset, Axis(a.Turn, 1)), JVector.Dot(offset, Axis(a.Turn, 2))];
        Span<float> ha = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> hb = [b.Half.X, b.Half.Y, b.Half.Z];

        for (int i = 0; i < 3; i++)
            if (MathF.Abs(t[i]) > ha[i] + hb[0] * abs[3 * i] + hb[1] * abs[3 * i + 1] + hb[2] * abs[3 * i + 2]) return false;
        for (int j = 0; j < 3; j++)
        {
            float along = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(along) > ha[0] * abs[j] + ha[1] * abs[3 + j] + ha[2] * abs[6 + j] + hb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float reachA = ha[i1] * abs[3 * i2 + j] + ha[i2] * abs[3 * i1 + j];
                float reachB = hb[j1] * abs[3 * i + j2] + hb[j2] * abs[3 * i + j1];
                if (MathF.Abs(t[i2] * r[3 * i1 + j] - t[i1] * r[3 * i2 + j]) > reachA + reachB) return false;
            }
        }
        return true;
    }

    /// <summary>A turn's image of the i-th axis: its i-th column.</summary>
    private static JVector Axis(in JMatrix turn, int i) => i switch
    {
        0 => new JVector(turn.M11, turn.M21, turn.M31),
        1 => new JVector(turn.M12, turn.M22, turn.M32),
        _ => new JVector(turn.M13, turn.M23, turn.M33),
    };
}
