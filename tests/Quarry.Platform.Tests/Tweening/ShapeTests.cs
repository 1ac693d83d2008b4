/*
 * Exercises the paths that punches, shakes, jumps, turns and look-at tweens take between their
 * start and end. Most tests step frame by frame at 1/120 s, measure the pose against the expected
 * path and then check the exact or near-exact resting pose. ShakyRock at the bottom covers
 * overlapping tweens: its shakes start moves back to a position stored in Start.
 */
using System.Numerics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class ShapeTests : IDisposable
{
    private const float Frame = 1f / 120f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_punch_swings_out_and_back_by_its_elasticity_and_returns_exactly_to_the_start(float elasticity)
    {
        var host = _world.StartTweens("""[ { "id": "crane", "name": "Crane", "scale": [1.5, 1.5, 1.5] } ]""");
        var crane = host.Node("crane");
        var start = crane.LocalScale;
        var punch = new Vector3(0.5f, -0.5f, 0.5f);
        crane.PunchScale(punch, 0.2f, vibrato: 10, elasticity: elasticity).SetEase(Ease.Linear);

        // Both extremes start from 0, the resting scale, so a punch that never swings back leaves
        // least at 0.
        float most = 0, least = 0;
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(Frame);
            // How far along the punch vector the scale stands, in punches.
            float along = Vector3.Dot(crane.LocalScale - start, punch) / punch.LengthSquared();
            most = Math.Max(most, along);
            least = Math.Min(least, along);
        }

        Assert.InRange(most, 0.85f, 1f);
        // The backswing grows with elasticity: for 1 it lies between -0.8 and -0.6, for 0.5
        // between -0.4 and -0.3, and for 0 the range shrinks to the tolerance around 0.
        Assert.InRange(least, -0.8f * elasticity - 1e-4f, -0.6f * elasticity + 1e-4f);
        // 30 frames are 0.25 s, past the 0.2 s end, and the comparison is exact, so no remainder
        // of the swing may stay in the scale.
        Assert.Equal(start, crane.LocalScale);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_exactly_where_it_began()
    {
        var host = _world.StartTweens("""
            [ { "name": "Wall", "position": [10, 0, 0], "children": [ { "id": "rock", "name": "Rock", "position": [1, 2, 3] } ] } ]
            """);
        var rock = host.Node("rock");
        // Measured in local space, where the wall's offset of 10 plays no part.
        var start = rock.LocalPosition;
        rock.ShakePosition(0.1f, 0.4f, vibrato: 10, randomness: 90);

        float farthest = 0;
        var seen = new HashSet<Vector3>();
        // The 0.1 s shake lasts 12 frames; the thirteenth leaves one to spare before the final
        // comparison.
        for (int i = 0; i < 13; i++)
        {
            host.RunFrame(Frame);
            farthest = Math.Max(farthest, Vector3.Distance(start, rock.LocalPosition));
            seen.Add(rock.LocalPosition);
        }

        // The farthest point must reach at least half of the 0.4 strength, so a shake that barely
        // moves fails as well.
        Assert.InRange(farthest, 0.2f, 0.4f + 1e-5f);
        Assert.True(seen.Count > 8, "the rock moves about from frame to frame");
        Assert.Equal(start, rock.LocalPosition);
    }

    [Fact]
    public void A_snapping_shake_lands_on_whole_numbers()
    {
        var host = _world.StartTweens("""[ { "id": "rock", "name": "Rock", "position": [3, 4, 5] } ]""");
        var rock = host.Node("rock");
        rock.ShakePosition(0.5f, 3f, vibrato: 10, randomness: 180, snapping: true, fadeOut: false);

        // 30 frames cover half of the 0.5 s shake, so the positions are checked while it is still
        // moving.
        for (int i = 0; i < 30; i++)
        {
            host.RunFrame(Frame);
            var p = rock.LocalPosition;
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
    }

    [Fact]
    public void Hits_in_quick_succession_shake_the_rock_and_its_completions_bring_it_back_to_rest()
    {
        var host = _world.StartTweens("""
            [ { "name": "Wall", "position": [10, 0, -4], "rotation": [0, 45, 0],
                "children": [ { "id": "rock", "name": "Rock", "position": [1, 2, 3], "components": [ { "type": "ShakyRock" } ] } ] } ]
            """);
        var rock = host.Node("rock").Object.GetComponent<ShakyRock>()!;
        // Lets Start store the resting position and build the callback before the first hit.
        host.RunFrame(Frame);
        var rest = rock.Node.Position;

        rock.Hit();
        // 0.05 s is the middle of the 0.1 s shakes, so the second hit starts from a displaced
        // rock. The third comes 0.1 s later, when the second hit's shakes are just ending and
        // moves back are starting.
        host.RunFrames(6, Frame);
        Assert.NotEqual(rest, rock.Node.Position);
        rock.Hit();
        host.RunFrames(12, Frame);
        rock.Hit();
        host.RunFrames(60, Frame);

        // Shakes that began off the resting place end off it too; the last moves to the stored
        // position put that right. A small tolerance remains because world positions pass through
        // the turned wall.
        Assert.True(Vector3.Distance(rest, rock.Node.Position) < 1e-4f, $"at {rock.Node.Position}, rest {rest}");
        // Three hits with two shakes each give six completions.
        Assert.Equal(6, rock.returns);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_jump_lands_on_its_target_at_its_end_time_and_peaks_near_its_power_once_per_jump(int jumps)
    {
        var host = _world.StartTweens("""[ { "id": "cube", "name": "Sale Cube", "position": [0, 2, 0] } ]""");
        var cube = host.Node("cube");
        var start = cube.Position;
        var target = new Vector3(6, -1, 3);
        bool landed = false;
        cube.JumpTo(target, power: 15f, jumps: jumps, duration: 0.2f).OnComplete(() => landed = true);

        float highest = 0;
        int peaks = 0;
        float previous = 0, rising = 1;
        // The jump takes 24 frames. The loop stops one short, so the landing can be pinned to the
        // very next frame.
        for (int i = 0; i < 23; i++)
        {
            host.RunFrame(Frame);
            var p = cube.Position;
            // Height above the straight line between start and target, at the point the cube has reached along it.
            float along = Vector3.Dot(new Vector3(p.X, 0, p.Z), new Vector3(target.X, 0, target.Z)) / (target.X * target.X + target.Z * target.Z);
            // Takes away the straight descent from 2 to -1, leaving only the arc of the jump,
            // which can be compared with the power of 15.
            float above = p.Y - (start.Y + (target.Y - start.Y) * along);
            highest = Math.Max(highest, above);
            // A peak is the first fall after a rise. rising then turns negative, so the rest of
            // the descent is not counted again.
            if (above < previous && rising > 0) peaks++;
            rising = above - previous;
            previous = above;
        }
        Assert.False(landed);

        host.RunFrame(Frame);
        Assert.True(landed);
        Assert.Equal(target, cube.Position);
        Assert.InRange(highest, 14.3f, 15f);
        Assert.Equal(jumps, peaks);
    }

    [Fact]
    public void Shortest_way_turns_the_short_arc_and_Euler_mode_runs_the_numbers()
    {
        var host = _world.StartTweens("""
            [ { "name": "Crane", "rotation": [0, 90, 0], "children": [
                { "id": "short", "name": "Rotator", "rotation": [0, 340, 0] },
                { "id": "long", "name": "Other", "rotation": [0, 340, 0] } ] } ]
            """);
        var shortWay = host.Node("short");
        var longWay = host.Node("long");
        shortWay.LocalRotateTo(Vector3.Zero, 0.2f, RotateMode.Shortest).SetEase(Ease.Linear);
        longWay.LocalRotateTo(Vector3.Zero, 0.2f).SetEase(Ease.Linear);

        host.RunFrames(12, Frame);
        // Half way through, the short arc has gone from 340 up 10 of its 20 degrees to 350, while
        // the default mode runs the number from 340 down to 0 and stands at 170.
        Assert.Equal(350f, shortWay.LocalEulerAngles.Y, 2);
        Assert.Equal(170f, longWay.LocalEulerAngles.Y, 2);

        host.RunFrames(12, Frame);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, shortWay.LocalRotation)) > 1 - 1e-6f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, longWay.LocalRotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void A_world_rotation_tween_ends_on_the_world_angles_under_a_turned_parent()
    {
        var host = _world.StartTweens("""
            [ { "name": "Base", "rotation": [0, 90, 0], "children": [ { "id": "arm", "name": "Arm" } ] } ]
            """);
        var arm = host.Node("arm");
        arm.RotateTo(new Vector3(0, 180, 0), 0.5f, RotateMode.Shortest);

        host.RunFrames(60, Frame);

        Assert.True(Vector3.Distance(-Vector3.UnitZ, arm.Forward) < 1e-4f, $"forward {arm.Forward}");
        // The parent already contributes 90 of the 180 world degrees, so 90 remain for the arm
        // itself.
        Assert.Equal(90f, arm.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void A_look_at_tween_turns_the_rotator_to_face_the_rock_with_world_up()
    {
        var host = _world.StartTweens("""
            [ { "name": "Crane", "position": [0, 1, 0], "rotation": [0, 0, 10], "children": [ { "id": "rotator", "name": "Rotator" } ] },
              { "id": "rock", "name": "Rock", "position": [5, 4, 5] } ]
            """);
        var rotator = host.Node("rotator");
        var rock = host.Node("rock");
        rotator.LookAtTween(rock.Position, 0.75f);

        host.RunFrames(45, Frame);
        // Half of the 0.75 s has passed; the arm must still be visibly off target, which rules out
        // a jump straight to the end.
        Assert.True(Vector3.Distance(Vector3.Normalize(rock.Position - rotator.Position), rotator.Forward) > 0.05f);
        host.RunFrames(45, Frame);

        Assert.True(Vector3.Distance(Vector3.Normalize(rock.Position - rotator.Position), rotator.Forward) < 1e-4f);
        // The crane leans 10 degrees about Z. A level right axis shows that the lean is cancelled
        // and the turn uses world up, not the parent's.
        Assert.Equal(0f, rotator.Right.Y, 4);
    }
}

/// <summary>Shakes like a plain rock on every hit, and moves back to where it rested when each shake ends.</summary>
public sealed class ShakyRock : Component
{
    /// <summary>
    /// A world position, used as the fixed target so that repeated hits cannot shift the resting
    /// place.
    /// </summary>
    public Vector3 defPos;
    public int returns;
    private Action? _moveBack;

    protected override void Start()
    {
        defPos = Node.Position;
        _moveBack = () =>
        {
            returns++;
            Node.MoveTo(defPos, 0.1f);
        };
    }

    public void Hit()
    {
        // Both shakes act on the node at once and last 0.1 s, so their completions come together
        // and start two moves to the same place.
        Node.ShakePosition(0.1f, 0.4f, 10, 90).OnComplete(_moveBack!);
        Node.ShakePosition(0.1f, 0.15f, 10, 90).OnComplete(_moveBack!);
    }
}
