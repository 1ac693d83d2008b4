/*
 * Hits single rocks in a running level with TakeDamage and checks what each hit leaves behind: hit
 * points, stones, dust, haptic pulses, progress, colours and position. Each test gets its host
 * from StartPlaying and reads GameManager.Instance or UIManager.Instance only afterwards, when the
 * level is running. Time moves only through RunFrame and RunFrames, so immediate effects are
 * asserted before the next frame, and what shrinks, fades or settles after a counted number of
 * frames. Thrown stones are compared by distance through Vector3Near.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.UI;
using Quarry.Platform.Devices;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Physics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Game.Tests.Rocks;

public sealed class BreakingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own data folder and no saved
    /// progress carries over.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private GameHost StartPlaying()
    {
        var host = _world.Start();
        host.RunFrames(RockPlay.PastStepDelay);
        return host;
    }

    /// <summary>
    /// In the first row hp goes 10, 6, 2, -2: the overshoot stays and is not clamped to zero. In
    /// the second the first hit breaks the rock, so the loop of earlier hits makes no pass.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f, 3, -2f)]
    [InlineData(4f, 4f, 1, 0f)]
    [InlineData(3f, 1f, 3, 0f)]
    public void A_rock_breaks_on_the_hit_that_takes_it_to_zero_with_one_stone_and_one_progress_step(float hp, float damage, int breakingHit, float hpLeft)
    {
        var host = StartPlaying();
        var record = GameManager.Instance!.ls!;
        var hud = UIManager.Instance!;
        var rock = host.PlaceRock(new Vector3(0, 1, 4), hp);

        for (int hit = 1; hit < breakingHit; hit++)
        {
            rock.TakeDamage(damage);
            host.RunFrame();
            Assert.Empty(host.Stones());
            Assert.Equal(0f, record.currentProgress);
        }
        rock.TakeDamage(damage);

        Assert.Equal(hpLeft, rock.hp);
        Assert.Single(host.Stones());
        // Progress started at 0, so a single step equals progFloat exactly and needs no tolerance;
        // a step counted twice would show as double.
        Assert.Equal(hud.progFloat, record.currentProgress);
        Assert.Equal(hud.progFloat, hud.progressBar!.FillAmount);
        // At 120 frames a second, 13 frames last about 0.108 s, just past the shrinking time.
        host.RunFrames(13);
        Assert.False(rock.Exists(), "a broken rock shrinks away in a tenth of a second");
    }

    [Fact]
    public void A_rock_at_zero_takes_no_more_hits_while_it_shrinks()
    {
        var host = StartPlaying();
        var record = GameManager.Instance!.ls!;
        var haptics = host.Service<Haptics>();
        var rock = host.PlaceRock(new Vector3(0, 1, 4), 2);
        rock.TakeDamage(2);
        // Taken after the breaking hit, so that hit's own pulse is already included and the later
        // hits must add none.
        int pulses = haptics.Count(HapticPulse.Medium);

        // One extra hit lands in the frame of the break and one a frame later, while the rock is
        // still shrinking. If both counted, hp would end at -4.
        rock.TakeDamage(2);
        host.RunFrame();
        rock.TakeDamage(2);

        Assert.Equal(0f, rock.hp);
        Assert.Single(host.Stones());
        Assert.Single(host.Dust());
        Assert.Equal(UIManager.Instance!.progFloat, record.currentProgress);
        Assert.Equal(pulses, haptics.Count(HapticPulse.Medium));
    }

    /// <summary>
    /// These rocks start at or below zero, so hp alone cannot tell that a rock is already broken:
    /// the first hit must still break it, and the second must do nothing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_rock_set_up_with_no_hit_points_breaks_on_its_first_hit_and_only_once(float hp)
    {
        var host = StartPlaying();
        var record = GameManager.Instance!.ls!;
        var rock = host.PlaceRock(new Vector3(0, 1, 4), hp);

        rock.TakeDamage(1);
        rock.TakeDamage(1);

        Assert.Single(host.Stones());
        Assert.Single(host.Dust());
        Assert.Equal(UIManager.Instance!.progFloat, record.currentProgress);
        host.RunFrames(13);
        Assert.False(rock.Exists(), "a broken rock shrinks away in a tenth of a second");
    }

    [Fact]
    public void Every_hit_buzzes_and_throws_up_dust_that_is_gone_a_second_later_the_breaking_hit_too()
    {
        var host = StartPlaying();
        var haptics = host.Service<Haptics>();
        int before = haptics.Count(HapticPulse.Medium);
        var rock = host.PlaceRock(new Vector3(0, 1, 4), 3);

        for (int hit = 1; hit <= 3; hit++)
        {
            rock.TakeDamage(1);
            Assert.Equal(before + hit, haptics.Count(HapticPulse.Medium));
            Assert.Equal(hit, host.Dust().Count);
            host.RunFrame();
        }
        // The first hit's dust has now lived 3 + 112 = 115 frames, under the 120 of a second, so
        // all three puffs remain. Ten frames later the last hit's dust has lived 1 + 112 + 10 =
        // 123, so none may be left.
        host.RunFrames(112);
        Assert.Equal(3, host.Dust().Count);
        host.RunFrames(10);
        Assert.Empty(host.Dust());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(nameof(FractureSpecial.cakePiece))]
    [InlineData(nameof(FractureSpecial.goldPiece))]
    [InlineData(nameof(FractureSpecial.boobCakePiece))]
    [InlineData(nameof(FractureSpecial.avocadoPiece))]
    [InlineData(nameof(FractureSpecial.minecraftBlock))]
    public void Only_a_plain_rock_flashes_white_and_shakes_hard(string? kind)
    {
        var host = StartPlaying();
        var rock = host.PlaceRock(new Vector3(0, 1, 4), 10);
        // Found by reflection, so each flag has to stay a public bool field of FractureSpecial; as
        // a property, GetField would return null and the test would crash.
        if (kind is not null) typeof(FractureSpecial).GetField(kind)!.SetValue(rock, true);
        var renderer = rock.GetComponent<MeshRenderer>()!;
        var rest = rock.Node.Position;

        rock.TakeDamage(1);
        // Counted before any frame runs, while all the tweens the hit started are still alive.
        Assert.Equal(kind is null ? 4 : 1, host.Scene.GetSystem<TweenSystem>().CountOn(rock.Object));
        host.RunFrame();

        Color inside = renderer.GetDrawMaterial(0).Color, outside = renderer.GetDrawMaterial(1).Color;
        Assert.Equal(kind is null ? Color.White : rock.defColorInside, inside);
        Assert.Equal(kind is null ? Color.White : rock.defColorOutside, outside);
        // Holds for the special kinds too: they keep their colours but still move.
        Assert.NotEqual(rest, rock.Node.Position);
        host.RunFrames(60);
        Assert.Equal(rock.defColorInside, renderer.GetDrawMaterial(0).Color);
        Assert.Equal(rock.defColorOutside, renderer.GetDrawMaterial(1).Color);
        Assert.Equal(rest, rock.Node.Position);
    }

    [Fact]
    public void A_shake_settles_where_the_rock_rests_now_not_where_it_was_hit()
    {
        var host = StartPlaying();
        var rock = host.PlaceRock(new Vector3(0, 1, 4), 10);
        rock.TakeDamage(1);
        // The rest position changes before the shake has run a frame. A shake returning to a
        // position remembered from the hit would end at z 4, not 5.
        rock.defPos = new Vector3(0, 1, 5);

        host.RunFrames(40);

        Assert.Equal(new Vector3(0, 1, 5), rock.Node.Position);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(404)]
    public void A_fallen_stone_pops_up_with_a_whole_sideways_push_and_spin_drawn_in_their_ranges(int seed)
    {
        var host = StartPlaying();
        // Straight in front of the crane, so its pull on the stone has no sideways part.
        var crane = GameManager.Instance!.cs!.Node.Position;
        var rock = host.PlaceRock(new Vector3(crane.X, 1, 4), 1);
        // The twin generator below predicts the throw only if the rock draws spin first and push
        // second, and nothing else draws between this reseed and the hit. That is why the rock is
        // placed before it and no frame runs in between.
        host.Random.Reseed(seed);
        var draws = new GameRandom(seed);
        int spin = draws.Range(-90, 90), push = draws.Range(-750, 750);

        rock.TakeDamage(1);
        var stone = host.Stones().Single();
        var body = stone.GetComponent<RigidBody>()!;
        Assert.Equal(Vector3.Zero, stone.Node.LocalScale);
        host.RunFrame(0.02f);

        // The push acts as a force over one 0.02 s step: a push of 300 on a mass of 2 would give
        // 300 / 2 * 0.02 = 3 sideways.
        Assert.Equal(push / body.Mass * 0.02f, body.Velocity.X, 3);
        Assert.True(body.Velocity.Y > 0, "the stone pops upwards");
        var turn = body.AngularVelocity;
        // Only ratios are compared, because limiting the spin's length scales all axes alike and
        // leaves them intact. A spin of 50 must turn twice as fast about X as about Y.
        Assert.Equal(spin / 25f, turn.X / turn.Y, 3);
        Assert.Equal(1f, turn.Z / turn.Y, 3);
        Assert.True(turn.Length() <= 7.01f, "a stone grown from nothing spins without bound");
        Assert.Equal(rock.Node.Position, stone.Node.Position, new Vector3Near(0.2f));
    }

    [Fact]
    public void A_stone_the_truck_took_is_thrown_again_by_the_next_rock_from_rest_like_a_new_one_and_can_be_taken_again()
    {
        var host = StartPlaying();
        var game = GameManager.Instance!;
        var crane = game.cs!.Node.Position;
        host.PlaceRock(new Vector3(crane.X, 1, 4), 1).TakeDamage(1);
        var first = host.Stones().Single();
        // Two seconds for the stone to land and come to rest, since it must be Lying before the
        // truck takes it.
        host.RunFrames(240);
        var stone = first.GetComponent<StackStoneSpecial>()!;
        Assert.True(stone.Lying);
        stone.ToTheStackHolder();
        host.RunFrame();
        Assert.Empty(host.Stones());

        var rock = host.PlaceRock(new Vector3(crane.X, 1, 4), 1);
        host.Random.Reseed(17);
        var draws = new GameRandom(17);
        int spin = draws.Range(-90, 90), push = draws.Range(-750, 750);
        rock.TakeDamage(1);

        // The same object comes back, so whatever its first life left behind, such as the lying
        // state, full size and old position, must be reset by the throw.
        Assert.Same(first, host.Stones().Single());
        Assert.False(stone.Lying);
        Assert.Equal(Vector3.Zero, first.Node.LocalScale);
        var body = first.GetComponent<RigidBody>()!;
        host.RunFrame(0.02f);
        Assert.Equal(push / body.Mass * 0.02f, body.Velocity.X, 3);
        Assert.True(body.Velocity.Y > 0, "the stone pops upwards");
        Assert.Equal(spin / 25f, body.AngularVelocity.X / body.AngularVelocity.Y, 3);
        // Thrown from the rock, not from where it last lay.
        Assert.Equal(new Vector3(crane.X, 1, 4), first.Node.Position, new Vector3Near(0.3f));

        host.RunFrames(240);
        Assert.True(stone.Lying);
        int carried = game.totalStoneSize;
        stone.ToTheStackHolder();
        Assert.Equal(carried + 1, game.totalStoneSize);
    }
}

/// <summary>
/// Takes two points as equal when they are at most the tolerance apart, the limit included.
/// </summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearness gives no usable hash, so all points share one; otherwise two equal points could
    /// hash differently.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
