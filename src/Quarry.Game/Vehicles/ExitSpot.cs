using System.Numerics;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Vehicles;

/// <summary>
/// Where the character steps out of a vehicle: at its exit point when that is open ground, else at the same distance
/// on another side (behind, then either flank, then the corners between), so that leaving a vehicle parked against
/// the level's edge or a wall never drops the character off the world or into the rock.
/// </summary>
public static class ExitSpot
{
    /// <summary>The character's room: a capsule this wide and tall must fit on the spot.</summary>
    private const float Radius = 0.4f;
    private const float Height = 1.8f;
    private const string GroundTag = "Ground";

    // Quarter turns first, then the diagonals: the designer's side, the opposite one, then the rest.
    private static readonly float[] Turns = [0f, 180f, 90f, -90f, 45f, -45f, 135f, -135f];

    private static readonly List<Collider> Touching = new();
    private static readonly List<RaycastHit> Below = new();

    /// <summary>The first open spot around <paramref name="vehicle"/>; the exit point itself when none is open.</summary>
    public static Vector3 Find(SceneNode vehicle, SceneNode exitPos)
    {
        var physics = vehicle.Object.Scene!.GetSystem<PhysicsWorld>();
        var centre = vehicle.Position;
        var offset = exitPos.Position - centre;
        foreach (float turn in Turns)
        {
            var spot = centre + Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f));
            if (IsOpen(physics, vehicle, spot)) return spot;
        }
        return exitPos.Position;
    }

    // Open: ground under it, nothing fixed in the way (no wall, rock or parked vehicle), and not the vehicle's own
    // door. What physics moves (stones, a rolling piece) the character simply shoves aside.
    private static bool IsOpen(PhysicsWorld physics, SceneNode vehicle, Vector3 spot)
    {
        Below.Clear();
        physics.RaycastAll(spot + Vector3.UnitY * Height, -Vector3.UnitY, Below, Height + 1f, hitTriggers: false);
        if (!Below.Exists(hit => hit.Object.CompareTag(GroundTag))) return false;
        Touching.Clear();
        for (float up = Radius; up <= Height - Radius + 1e-3f; up += Radius)
            physics.OverlapSphere(spot + Vector3.UnitY * (up + 0.05f), Radius, Touching);
        foreach (var collider in Touching)
        {
            bool own = IsPartOf(collider.Object.Node, vehicle);
            // The vehicle's own door would take the character straight back in.
            if (collider.IsTrigger ? own : !own && !collider.Object.CompareTag(GroundTag) && collider.AttachedRigidBody is not { IsKinematic: false })
                return false;
        }
        return true;
    }

    private static bool IsPartOf(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root) return true;
        return false;
    }
}
