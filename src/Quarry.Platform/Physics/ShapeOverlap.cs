using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Platform.Physics;

/// <summary>
/// Exact overlap tests for the pairs triggers meet most (a stone's pickup sphere against other spheres and boxes),
/// in a few multiplications instead of the engine's general iterative test. Other pairs are left to the engine.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>Whether the two shapes, each on a body at the pose given, overlap; null when neither is a sphere
    /// met by a sphere or a box.</summary>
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
        return Ball(b, orientationB, positionB, out var centre, out float radius)
            ? BallInBox(centre, radius, a, orientationA, positionA)
            : null;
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
}
