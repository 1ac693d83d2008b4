/*
 * Follows a wall from standing, through opened, to remembered. A saw in its volume swaps it for a
 * pieced wall of fifty rocks, and the settings store carries into later loads which walls were
 * opened and which of their rocks broke. Tests either open the wall in a running game or write the
 * store before the load, to begin from a remembered state. Those that read the progress step first
 * run RockPlay.PastStepDelay frames, because it is not worked out at once.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.Rocks;
using Quarry.Game.UI;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Game.Tests.Rocks;

public sealed class WallTests : IDisposable
{
    /// <summary>
    /// The name is also the store key of the wall's opened flag; the record of its rocks lies under
    /// OpenedWall.KeyOf of the same name.
    /// </summary>
    private const string GoldWall = "Meadow Wall 2";
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Skips destroyed objects and gives null when none is left, so a removed wall reads as null.
    /// </summary>
    private static SceneObject? Find(GameHost host, string name) => host.Scene.FindObjectsByName(name).FirstOrDefault(o => o.Exists());

    private static List<FractureSpecial> Rocks(GameHost host) => host.Scene.FindAll<FractureSpecial>();

    /// <summary>A point just inside the wall's saw volume, in front of its face.</summary>
    private static Vector3 InFront(SceneObject wall) => wall.Node.TransformPoint(new Vector3(0, 1.5f, -0.8f));

    [Fact]
    public void Every_wall_counts_itself_into_the_progress_step()
    {
        var host = _world.Start();
        host.RunFrames(RockPlay.PastStepDelay);

        Assert.Equal(3f, GameManager.Instance!.pieceCount);
        // The step is one over fifty rocks for each counted wall: 1 / (3 * 50) = 1 / 150.
        Assert.Equal(1f / 150f, UIManager.Instance!.progFloat);
    }

    [Fact]
    public void A_saw_swaps_a_wall_for_fifty_rocks_in_its_place_that_take_the_wall_s_hit_points()
    {
        var host = _world.Start();
        var wall = Find(host, GoldWall)!;
        // A scale other than one is needed here, or a swap that lost the wall's scale would pass
        // the check below.
        wall.Node.LocalScale = new Vector3(1.2f, 1, 1);

        host.Saw(InFront(wall));
        host.RunFrames(4);

        Assert.False(wall.Exists());
        var pieced = Find(host, "Gold Wall Pieces")!;
        Assert.Equal(wall.Node.Position, pieced.Node.Position);
        Assert.Equal(wall.Node.Rotation, pieced.Node.Rotation);
        Assert.Equal(new Vector3(1.2f, 1, 1), pieced.Node.LocalScale);
        Assert.Null(pieced.Node.Parent);
        var rocks = Rocks(host);
        Assert.Equal(50, rocks.Count);
        Assert.All(rocks, rock => Assert.Same(pieced.Node, rock.Node.Parent));
        Assert.All(rocks, rock => Assert.Equal(pieced.GetComponent<BreakWallSpecial>()!.hp, rock.hp));
        Assert.Equal("true", host.Service<SettingsStore>().GetString(GoldWall));
    }

    [Fact]
    public void Only_a_saw_opens_a_wall_and_two_saws_at_once_open_it_once()
    {
        var host = _world.Start();
        var wall = Find(host, GoldWall)!;

        // Same box and same place with another tag: the wall staying up shows that the tag
        // decides, not the contact.
        host.Saw(InFront(wall), tag: "Truck");
        host.RunFrames(4);
        Assert.True(wall.Exists());

        // Both saws are in place before the next frame, so the wall meets them together; a second
        // swap would show as two pieced walls and 100 rocks.
        host.Saw(InFront(wall));
        host.Saw(InFront(wall) + new Vector3(1, 0, 0));
        host.RunFrames(4);
        Assert.Single(host.Scene.FindObjectsByName("Gold Wall Pieces"));
        Assert.Equal(50, Rocks(host).Count);
    }

    [Fact]
    public void A_gold_wall_hands_its_shine_to_its_first_piece_where_it_stood()
    {
        var host = _world.Start();
        var wall = Find(host, GoldWall)!;
        var shine = wall.GetComponent<PlayWallHolder>()!.goldShines!;
        // Noted before the break, because the shine must keep its world position while its parent
        // changes from the wall to the first piece.
        var placed = shine.Node.Position;

        host.Saw(InFront(wall));
        host.RunFrames(4);

        Assert.True(shine.Exists());
        var first = Find(host, "Gold Wall Pieces")!.Node.GetChild(0);
        Assert.Same(first, shine.Node.Parent);
        Assert.Equal(placed, shine.Node.Position, new Vector3Near(1e-4f));
    }

    [Fact]
    public void A_wall_opened_once_comes_back_after_a_reload_as_the_rocks_still_standing_and_still_counts()
    {
        var host = _world.Start();
        host.Saw(InFront(Find(host, GoldWall)!));
        host.RunFrames(4);
        var pieces = Find(host, "Gold Wall Pieces")!;
        var first = pieces.Node.GetChild(0).Object.GetComponent<FractureSpecial>()!;
        var fifth = pieces.Node.GetChild(4).Object.GetComponent<FractureSpecial>()!;
        // Child 1 outlives the two breaks below, so after the reload it must have moved up to be
        // child 0.
        var standing = pieces.Node.GetChild(1).Object.Name;
        // The step is zero until this delay has passed, so breaking rocks earlier would not give
        // the 2 / 150 of progress expected at the end.
        host.RunFrames(RockPlay.PastStepDelay);
        first.TakeDamage(first.hp);
        fifth.TakeDamage(fifth.hp);
        host.RunFrames(20);
        float progress = GameManager.Instance!.ls!.currentProgress;

        LevelManager.Instance!.ReloadLevel();
        host.RunFrames(RockPlay.PastStepDelay);

        Assert.Null(Find(host, GoldWall));
        var back = Assert.Single(host.Scene.FindObjectsByName("Gold Wall Pieces"), o => o.Exists());
        // Fifty rocks less the two broken ones. The wall still counts as a whole, which keeps the
        // step at 1 / 150 and the progress made before the reload in proportion.
        Assert.Equal(48, Rocks(host).Count);
        Assert.Equal(standing, back.Node.GetChild(0).Object.Name);
        // The shine follows the first piece, and went with it.
        Assert.Null(Find(host, "Gold Shine"));
        Assert.Equal(3f, GameManager.Instance!.pieceCount);
        Assert.Equal(1f / 150f, UIManager.Instance!.progFloat);
        Assert.Equal(progress, GameManager.Instance.ls!.currentProgress);
        Assert.Equal(2f / 150f, progress, 1e-6f);
    }

    /// <summary>
    /// Each 1 in the record marks one broken rock: one more of them takes the wall from a single
    /// rock left to none.
    /// </summary>
    [Theory]
    [InlineData("", 50)]
    [InlineData("1111111111111111111111111111111111111111111111111", 1)]
    [InlineData("11111111111111111111111111111111111111111111111111", 0)]
    public void A_remembered_wall_brings_back_the_rocks_its_record_has_not_seen_break(string record, int rocks)
    {
        // The store has to be filled before the start, since the wall looks itself up there while
        // the level comes up.
        _world.Store(s =>
        {
            s.SetString(GoldWall, "true");
            s.SetString(OpenedWall.KeyOf(GoldWall), record);
        });
        var host = _world.Start();
        host.RunFrames(4);

        Assert.Null(Find(host, GoldWall));
        Assert.Equal(rocks, Rocks(host).Count);
        // With no rock left, the empty pieced wall must not come back either.
        Assert.Equal(rocks > 0 ? 1 : 0, host.Scene.FindObjectsByName("Gold Wall Pieces").Count(o => o.Exists()));
    }

    [Fact]
    public void A_wall_remembered_without_a_record_of_its_rocks_is_gone_with_all_its_pieces_but_still_counts()
    {
        // Left so by a version that did not yet remember rocks: which broke cannot be known, so none comes back.
        _world.Store(s => s.SetString(GoldWall, "true"));
        var host = _world.Start();
        host.RunFrames(RockPlay.PastStepDelay);

        Assert.Null(Find(host, GoldWall));
        Assert.Empty(host.Scene.FindObjectsByName("Gold Wall Pieces"));
        Assert.Empty(Rocks(host));
        Assert.Equal(3f, GameManager.Instance!.pieceCount);
    }

    [Fact]
    public void A_remembered_wall_starting_inside_a_saw_is_not_opened()
    {
        _world.Store(s => s.SetString(GoldWall, "true"));
        // Load leaves the first frame still to run, so the saw can be in place before the wall
        // starts.
        var host = _world.Load();
        // Where the level will put the wall's face, before the level is placed in the first frame.
        host.Saw(new Vector3(0, 1.5f, 13.2f));
        // A frame long enough for a physics step after the starts, before the end of frame removes the wall.
        host.RunFrame(0.02f);
        host.RunFrames(4);

        Assert.Null(Find(host, GoldWall));
        Assert.Empty(Rocks(host));
    }

    [Fact]
    public void Only_the_direct_children_of_a_pieced_wall_take_its_hit_points()
    {
        // Three rocks at different depths: Direct sits right under the wall, Deeper under another
        // rock, and Under Plain below a node that is no rock. Only the first may take the wall's
        // 7.
        _world.Write("templates/test/nested-wall.json", """
            { "name": "Nested", "components": [ { "type": "BreakWallSpecial", "hp": 7 } ], "children": [
              { "template": "rocks/granite", "name": "Direct", "children": [ { "template": "rocks/granite", "name": "Deeper" } ] },
              { "name": "Plain", "children": [ { "template": "rocks/sandstone", "name": "Under Plain" } ] } ] }
            """);
        var host = _world.Start();
        var wall = host.Place("test/nested-wall", Vector3.Zero);
        host.RunFrame();

        float Hp(string name) => Find(host, name)!.GetComponent<FractureSpecial>()!.hp;
        float designed = host.Content.GetTemplate("rocks/granite").Prototype.GetComponent<FractureSpecial>()!.hp;
        // Were the designed value 7 as well, the checks below could not tell a rock that took the
        // wall's hit points from one that kept its own.
        Assert.NotEqual(7f, designed);
        Assert.Equal(7f, Hp("Direct"));
        Assert.Equal(designed, Hp("Deeper"));
        // This rock is a sandstone measured against granite's hit points, so the check also relies
        // on both kinds having the same value.
        Assert.Equal(designed, Hp("Under Plain"));
    }
}
