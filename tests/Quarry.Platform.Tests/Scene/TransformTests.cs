/*
 * Checks the geometry of SceneNode and Euler: angles to directions, world to local and back,
 * reparenting, and the Version number by which a reader notices that a node has moved. The nodes
 * come from bare SceneObjects, so no host, scene or frame is needed. RotatedScaledPair supplies a
 * turned and unevenly scaled parent, under which a wrong order of operations shows up in the
 * numbers. Near and SameRotation compare with a tolerance because float results differ in their
 * last digits.
 */
using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tests.Scene;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation but have a dot product of -1, hence the
    /// absolute value. For unit quaternions it is the cosine of half the angle between them, so
    /// this limit allows about half a degree.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Forward starts as +Z. A yaw of 90 takes it to +X, a pitch of 90 points it down to -Y, and a
    /// roll leaves it alone because it turns about forward itself.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Euler_angles_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var node = new SceneObject().Node;
        node.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), node.Forward);
    }

    [Fact]
    public void Roll_applies_before_pitch_and_pitch_before_yaw()
    {
        var node = new SceneObject().Node;
        // In the opposite order, yaw first and then roll about the fixed Z axis, right would end
        // at -Z and forward at +Y, so these two checks tell the orders apart.
        node.LocalEulerAngles = new Vector3(0, 90, 90);
        // Roll first turns right into up; yaw then leaves up alone.
        Near(Vector3.UnitY, node.Right);
        Near(Vector3.UnitX, node.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(45, 0, 359)]
    [InlineData(89, 10, 0)]
    [InlineData(271, 90, 180)]
    public void Euler_angles_read_back_wrapped_into_0_to_360(float x, float y, float z)
    {
        var node = new SceneObject().Node;
        node.LocalEulerAngles = new Vector3(x, y, z);
        var back = node.LocalEulerAngles;

        // InRange accepts its upper end, so a limit just under 360 is used to refuse 360 itself.
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 359.9999f));
        // Compares rotations and not numbers, since one turn has several sets of angles: (10, 20,
        // 30) and (170, 200, 210) are the same.
        SameRotation(Euler.ToQuaternion(new Vector3(x, y, z)), Euler.ToQuaternion(back));
    }

    [Fact]
    public void Euler_read_back_of_a_plain_turn_gives_the_same_numbers()
    {
        var node = new SceneObject().Node;
        node.LocalEulerAngles = new Vector3(-30, 400, 10);
        // -30 + 360 = 330 and 400 - 360 = 40. The tolerance is ten times wider because numbers in
        // the hundreds carry larger rounding errors than unit vectors.
        Near(new Vector3(330, 40, 10), node.LocalEulerAngles, 1e-3f);
    }

    /// <summary>
    /// The child's pose is set after it joins the parent, so its numbers are relative to the parent
    /// and not to the world.
    /// </summary>
    private static (SceneNode Parent, SceneNode Child) RotatedScaledPair()
    {
        var parent = new SceneObject("Parent").Node;
        parent.LocalPosition = new Vector3(3, -1, 2);
        parent.LocalEulerAngles = new Vector3(20, 70, -15);
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = new SceneObject("Child").Node;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(1, 2, -1);
        child.LocalEulerAngles = new Vector3(0, 30, 0);
        return (parent, child);
    }

    [Fact]
    public void World_and_local_points_round_trip_under_a_rotated_non_uniformly_scaled_parent()
    {
        var (parent, child) = RotatedScaledPair();
        var local = new Vector3(0.3f, -2, 5);

        Near(local, child.InverseTransformPoint(child.TransformPoint(local)));
        // (1, 2, -1) is the child's local position from RotatedScaledPair, so the parent must map
        // it to the child's world position.
        Near(parent.TransformPoint(new Vector3(1, 2, -1)), child.Position);

        var target = new Vector3(-4, 7, 1);
        child.Position = target;
        Near(target, child.Position);
        Near(target, parent.TransformPoint(child.LocalPosition));
    }

    [Fact]
    public void World_rotation_set_on_a_child_reads_back()
    {
        var (parent, child) = RotatedScaledPair();
        var wanted = Euler.ToQuaternion(new Vector3(10, 250, 40));
        child.Rotation = wanted;

        SameRotation(wanted, child.Rotation);
        // The right-hand factor of a quaternion product applies first: the child's own turn, then
        // the parent's.
        SameRotation(parent.Rotation * child.LocalRotation, child.Rotation);
    }

    [Fact]
    public void SetParent_keeping_world_placement_changes_the_local_pose_only()
    {
        var (parent, child) = RotatedScaledPair();
        var loose = new SceneObject("Loose").Node;
        loose.LocalPosition = new Vector3(5, 6, 7);
        loose.LocalEulerAngles = new Vector3(0, 45, 0);
        var (position, rotation) = (loose.Position, loose.Rotation);

        loose.SetParent(child, keepWorld: true);

        // Scale is not compared: under a turned, unevenly scaled parent, a local scale that gives
        // exactly the old world shape need not exist.
        Near(position, loose.Position);
        SameRotation(rotation, loose.Rotation);
        Assert.Equal(child, loose.Parent);
        Assert.Equal(1, child.ChildCount);
    }

    [Fact]
    public void SetParent_without_keeping_world_placement_keeps_the_local_pose()
    {
        var (_, child) = RotatedScaledPair();
        var loose = new SceneObject("Loose").Node;
        loose.LocalPosition = new Vector3(5, 6, 7);

        loose.SetParent(child, keepWorld: false);

        Near(new Vector3(5, 6, 7), loose.LocalPosition);
        Near(child.TransformPoint(new Vector3(5, 6, 7)), loose.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_counts_as_a_change_of_theirs()
    {
        var (parent, child) = RotatedScaledPair();
        var before = child.Position;
        int version = child.Version;

        parent.LocalPosition += new Vector3(0, 10, 0);

        Near(before + new Vector3(0, 10, 0), child.Position);
        Assert.NotEqual(version, child.Version);
    }

    [Fact]
    public void Every_change_above_a_node_reaches_it_however_many_come_between_its_reads()
    {
        var (parent, child) = RotatedScaledPair();
        var grandchild = new SceneObject("Grandchild").Node;
        grandchild.SetParent(child, keepWorld: false);
        grandchild.LocalPosition = new Vector3(0, 0, 1);

        // Rounds that look only at the versions, as the physics does, then only at a placement.
        for (int round = 0; round < 3; round++)
        {
            int childVersion = child.Version, grandchildVersion = grandchild.Version;
            // Five moves with no read between them, in three rounds. Reading Version alone must be
            // enough for the next round's moves to be noticed, although no placement is read.
            for (int change = 0; change < 5; change++) parent.LocalPosition += new Vector3(1, 0, 0);

            Assert.NotEqual(childVersion, child.Version);
            Assert.NotEqual(grandchildVersion, grandchild.Version);
        }
        var before = grandchild.Position;
        parent.LocalPosition += new Vector3(0, 1, 0);
        child.LocalEulerAngles += new Vector3(0, 10, 0);
        parent.LocalPosition += new Vector3(0, 1, 0);
        // The expected place is the grandchild's local position sent through its parent, so it
        // includes both moves of the top node and the turn of the middle one.
        Near(child.TransformPoint(new Vector3(0, 0, 1)), grandchild.Position);
        Assert.NotEqual(before, grandchild.Position);

        // Only the middle one read, then the top moved: the bottom one still counts the move.
        int bottom = grandchild.Version;
        parent.LocalPosition += new Vector3(0, 0, 4);
        // This read brings the middle node up to date while the bottom one is still behind. The
        // next move has to count for both, though they start from different states.
        _ = child.Version;
        parent.LocalPosition += new Vector3(0, 0, 4);
        Assert.NotEqual(bottom, grandchild.Version);
        Near(child.TransformPoint(new Vector3(0, 0, 1)), grandchild.Position);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var (parent, child) = RotatedScaledPair();
        // The child already sits under this parent, so the call would close a loop, and a walk up
        // the parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_towards_it_and_a_zero_direction_is_ignored()
    {
        var node = new SceneObject().Node;
        node.LocalPosition = new Vector3(1, 0, 1);
        // From (1, 0, 1) to (1, 0, -5) the direction is (0, 0, -6), which is -Z once normalised.
        node.LookAt(new Vector3(1, 0, -5));
        Near(-Vector3.UnitZ, node.Forward);

        // The direction to its own position has no length and cannot be normalised, so the node
        // keeps its last rotation. LookRotation has no earlier rotation to keep and returns
        // identity.
        node.LookAt(node.Position);
        Near(-Vector3.UnitZ, node.Forward);
        Assert.Equal(Quaternion.Identity, Euler.LookRotation(Vector3.Zero, Vector3.UnitY));
    }
}
