/*
 * Runs the game at all 17 level numbers and checks that level, record and map entry agree, then
 * checks how the map scrolls and fills its progress bars. Level numbers count from 1 while map
 * entries and record levels count from 0, so level 9 is entry 8. The scrolling tests open the map
 * at level 9, feed touch or wheel input frame by frame, and read the rows in view back from the
 * entries' scale. The level is stored before the game starts, because start-up reads it.
 */
using System.Numerics;
using Quarry.Game.Core;
using Quarry.Game.UI;
using Quarry.Platform.Hosting;
using Quarry.Platform.Storage;
using Quarry.Platform.UI;

namespace Quarry.Game.Tests.UI;

/// <summary>The shipped world: every level number has its own level and its own entry on the map, which scrolls.</summary>
public sealed class WorldListTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static MapScreen Map => UIManager.Instance!.mapObj!.GetComponent<MapScreen>()!;

    private GameHost StartAt(int level)
    {
        _world.Store(s => s.SetInt("level", level));
        return _world.Start();
    }

    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(1, 17));

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_number_plays_its_own_level_whose_record_names_its_entry_and_every_third_is_a_boss_paying_more(int level)
    {
        var host = StartAt(level);

        var record = GameManager.Instance!.ls!;
        Assert.Equal(level - 1, record.level);
        Assert.Same(Map.maps[level - 1].GetComponent<MapSpecial>(), record.map);
        // Single also fails if the button has no handler or more than one; the handler's argument
        // is the level number, not the entry index.
        var travel = Map.maps[level - 1].GetComponent<MapSpecial>()!.travelButton!.GetComponent<Button>()!.OnClick.Single();
        Assert.Equal(level, travel.Int);
        Assert.StartsWith($"Level {level}: {host.PlacedLevel()}", Map.maps[level - 1].Node.Find("Name")!.Object.GetComponent<TextLabel>()!.Text);
        bool boss = level % 3 == 0;
        Assert.Equal(boss, LevelManager.Instance!.withTheBossLevels.Any(t => t.Name == host.PlacedLevel()));
        // Costs above 5 fold into one text, so a boss passes with any higher cost while an
        // ordinary level must cost exactly 5: a cost of 4 gives "4" and fails.
        Assert.Equal(boss ? ">5" : "5", GameManager.Instance.stoneCost > 5 ? ">5" : GameManager.Instance.stoneCost.ToString());
        Assert.Empty(_world.Warnings);
    }

    [Fact]
    public void The_map_opens_with_the_player_s_row_second_and_scrolls_a_row_per_drag_of_a_tenth_of_the_screen()
    {
        var host = OpenMapAtLevelNine();
        // Level 9 is entry 8; as the second of five rows it puts entries 7 to 11 in view.
        Assert.Equal(Enumerable.Range(7, 5), Shown());

        var screen = host.Input.ScreenSize;
        var start = screen / 2;
        host.Input.SetTouch(start, true);
        host.RunFrame();
        // A drag of 0.21 of the height holds two whole tenths, so the first row goes from 7 to 9.
        host.Input.SetTouch(start + new Vector2(0, screen.Y * 0.21f), true);
        host.RunFrame();
        host.Input.SetTouch(start, false);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(9, 5), Shown());

        // Each drag is worth four rows the other way, so the first row goes 9, 5, 1 and then stops
        // at 0 instead of passing the end.
        for (int i = 0; i < 3; i++)
        {
            host.Input.SetTouch(start, true);
            host.RunFrame();
            host.Input.SetTouch(start - new Vector2(0, screen.Y * 0.45f), true);
            host.RunFrame();
            host.Input.SetTouch(start, false);
            host.RunFrame();
        }
        Assert.Equal(Enumerable.Range(0, 5), Shown());
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_map_a_row_a_notch_and_the_bar_s_thumb_follows_the_rows_in_view()
    {
        var host = OpenMapAtLevelNine();
        var scroll = Map.Object.Node.Find("Frame")!.Find("Scroll")!.Object.GetComponent<MapScroll>()!;
        // The thumb moves down from the bar's top as its Y goes negative; negated and divided by
        // the bar's height, this is the share of rows above the view.
        float Thumb() => -scroll.thumb!.Node.LocalPosition.Y / scroll.bar!.Size.Y;

        Assert.Equal(Enumerable.Range(7, 5), Shown());
        Assert.Equal(7f / 17, Thumb(), 4);
        Assert.Equal(5f / 17, scroll.thumb!.Size.Y / scroll.bar!.Size.Y, 4);

        // Toward the player brings later rows; fractions of a notch, as a touchpad turns, add up to a row.
        host.Input.TurnScrollWheel(-2);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(9, 5), Shown());
        // Half a notch moves nothing yet but has to be kept, since the next half completes one row
        // back, from 9 to 8.
        host.Input.TurnScrollWheel(0.5f);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(9, 5), Shown());
        host.Input.TurnScrollWheel(0.5f);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(8, 5), Shown());
        Assert.Equal(8f / 17, Thumb(), 4);

        // Forty notches would run far past the list; the first row stops at 17 - 5 = 12, where
        // 12/17 + 5/17 puts the thumb's lower edge at the bar's end.
        host.Input.TurnScrollWheel(-40);
        host.RunFrame();
        Assert.Equal(Enumerable.Range(12, 5), Shown());
        Assert.Equal(1f, Thumb() + scroll.thumb.Size.Y / scroll.bar.Size.Y, 4);
    }

    private GameHost OpenMapAtLevelNine()
    {
        var host = StartAt(9);
        // The mark is moved by hand from entry 0 to entry 8 before opening, so the map opens
        // around level 9.
        Map.maps[0].GetComponent<MapSpecial>()!.isHere = false;
        Map.maps[8].GetComponent<MapSpecial>()!.isHere = true;
        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(30);
        return host;
    }

    /// <summary>
    /// Rows in view are those at exactly full scale, so an entry still growing or shrinking is not
    /// counted; callers let the opening finish first.
    /// </summary>
    private static IEnumerable<int> Shown() =>
        Enumerable.Range(0, Map.maps.Count).Where(i => Map.maps[i].Node.LocalScale == Vector3.One);

    [Fact]
    public void A_map_entry_s_bar_shows_what_its_level_stored_and_the_level_being_played_as_it_goes()
    {
        _world.Store(s => s.SetFloat("currentProgressGranite Ridge Progress", 0.6f));
        var host = _world.Start();
        // This value is set on the live record and not stored, so entry 0 must read it from there,
        // entry 1 from storage, and entry 2, with nothing stored, shows 0.
        GameManager.Instance!.ls!.currentProgress = 0.25f;
        UIManager.Instance!.OpenMapScreen();
        host.RunFrames(2);

        float Fill(int entry) => Map.maps[entry].Node.Find("Progress/Fill")!.Object.GetComponent<Image>()!.FillAmount;
        Assert.Equal((0.25f, 0.6f, 0f), (Fill(0), Fill(1), Fill(2)));
    }
}
