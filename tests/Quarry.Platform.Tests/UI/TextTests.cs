/*
 * Checks how labels break, align and size their text, and that a changed label redraws at once.
 * Start builds a single label from JSON fragments, and Lines draws a frame and returns one entry
 * per line with its text, position and font size. Positions here are draw pixels with y down,
 * unlike the y-up screen rectangles of the layout. The last test builds its own scene, because
 * world labels go into a separate list.
 */
using System.Numerics;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

/// <summary>Labels with the headless measure: a character is half the font size wide, a line 1.2 font sizes tall.</summary>
public sealed class TextTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A 400 x 300 label in the middle of the screen: in draw pixels (y down) x 340..740, y 810..1110.
    private (Quarry.Platform.Hosting.GameHost Host, TextLabel Label) Start(string label, string extra = "")
    {
        // The extra fragment lands before "components" and must end with its own comma, whereas
        // the label fragment follows one and must not.
        _world.Scene("text", Canvas($$"""{ "name": "Label", {{extra}} "components": [ { "type": "RectNode", "Size": [400, 300] }, { "type": "TextLabel", {{label}} } ] }"""));
        var host = _world.Start("text");
        return (host, Find<TextLabel>(host, "Label"));
    }

    private static (string Text, Vector2 At, float Size)[] Lines(Quarry.Platform.Hosting.GameHost host) =>
        Draw(host).Commands.ToArray().Select(c => (c.TextString, c.Position, c.FontSize)).ToArray();

    [Fact]
    public void Wrapping_breaks_between_words_to_stay_inside_the_width()
    {
        // Font size 40: 20 pixels a character, 20 characters to a 400-pixel line.
        var (host, _) = Start(""" "Text": "the quick brown fox jumps over the lazy dog", "FontSize": 40, "Alignment": "TopLeft" """);

        // "the quick brown fox" is 19 characters, or 380 pixels; adding " jumps" would make 500,
        // so the line breaks there. Lines are 40 x 1.2 = 48 pixels apart, hence 810, 858 and 906.
        var lines = Lines(host);
        Assert.Equal(["the quick brown fox", "jumps over the lazy", "dog"], lines.Select(l => l.Text));
        Assert.Equal([810f, 858f, 906f], lines.Select(l => l.At.Y));
        Assert.All(lines, l => Assert.Equal(340f, l.At.X));
    }

    /// <summary>
    /// The first line is 25 characters, or 500 pixels, and runs past the 400-pixel rectangle
    /// unbroken. The raw C# string leaves \n as typed, so it is the JSON reader that turns it into
    /// a line break.
    /// </summary>
    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        var (host, _) = Start(""" "Text": "the quick brown fox jumps\nover", "FontSize": 40, "Wrap": false, "Alignment": "TopLeft" """);
        Assert.Equal(["the quick brown fox jumps", "over"], Lines(host).Select(l => l.Text));
    }

    /// <summary>
    /// Centre gives x = 340 + (400 - 160) / 2 = 460 and y = 810 + (300 - 48) / 2 = 936. The right
    /// edge gives 740 - 160 = 580, and the bottom gives 1110 - 48 = 1062.
    /// </summary>
    [Theory]
    [InlineData("TopLeft", 340, 810)]
    [InlineData("Centre", 460, 936)]
    [InlineData("BottomRight", 580, 1062)]
    [InlineData("Right", 580, 936)]
    public void Alignment_places_the_lines_in_the_rectangle(string alignment, float x, float y)
    {
        // "12 / 200" at size 40 is 8 x 20 = 160 pixels wide and one line of 48.
        var (host, _) = Start($""" "Text": "12 / 200", "FontSize": 40, "Alignment": "{alignment}" """);
        var line = Assert.Single(Lines(host));

        Assert.Equal(new Vector2(x, y), line.At);
    }

    [Fact]
    public void The_font_size_follows_the_window_and_the_node_scale()
    {
        var (host, _) = Start(""" "Text": "hi", "FontSize": 40 """, """ "scale": [1.5, 1.5, 1], """);
        // The window shrinks to half the reference size after the scene has started, so the next
        // draw must pick up the new scale: 40 x 0.5 x 1.5 = 30.
        host.Input.SetScreenSize(new Vector2(540, 960));

        Assert.Equal(40 * 0.5f * 1.5f, Assert.Single(Lines(host)).Size);
    }

    [Fact]
    public void A_changed_text_shows_at_once_and_an_empty_one_draws_nothing()
    {
        var (host, label) = Start(""" "Text": "3 / 10" """);
        Assert.Equal("3 / 10", Assert.Single(Lines(host)).Text);

        label.Text = "4 / 10";
        Assert.Equal("4 / 10", Assert.Single(Lines(host)).Text);
        label.Text = "";
        Assert.Empty(Lines(host));
    }

    /// <summary>
    /// The numbers go from four characters to two and then to nineteen, so digits left from a
    /// longer number, or room for only a short one, would show up. Text must agree with what is
    /// drawn.
    /// </summary>
    [Fact]
    public void A_number_shown_in_place_draws_and_reads_as_its_digits_each_time_it_changes()
    {
        var (host, label) = Start(""" "Text": "coins" """);
        Assert.Equal("coins", Assert.Single(Lines(host)).Text);

        // The same characters are written over for each number: the lines must follow them, not keep the first.
        label.ShowNumber(1040);
        Assert.Equal("1040", Assert.Single(Lines(host)).Text);
        label.ShowNumber(-7);
        Assert.Equal("-7", Assert.Single(Lines(host)).Text);
        Assert.Equal("-7", label.Text);
        label.ShowNumber(long.MaxValue);
        Assert.Equal("9223372036854775807", Assert.Single(Lines(host)).Text);
        Assert.Equal("9223372036854775807", label.Text);

        // Setting a string after numbers must replace the digits on screen as well.
        label.Text = "sold";
        Assert.Equal("sold", Assert.Single(Lines(host)).Text);
    }

    /// <summary>
    /// The line break yields two entries that share the node's position and height, so only Line,
    /// counted from 0, tells them apart.
    /// </summary>
    [Fact]
    public void World_labels_hang_at_their_node_one_entry_per_line()
    {
        _world.Scene("world", """[ { "name": "Price", "position": [1, 2, 3], "scale": [2, 2, 2], "components": [ { "type": "WorldTextLabel", "Text": "50$\nsell", "Color": "#FFCC00" } ] } ]""");
        var host = _world.Start("world");

        var texts = Draw(host).WorldTexts.ToArray();
        Assert.Equal(["50$", "sell"], texts.Select(t => t.TextString));
        Assert.All(texts, t => Assert.Equal(new Vector3(1, 2, 3), t.Position));
        Assert.All(texts, t => Assert.Equal(1f, t.Height));
        Assert.Equal([0, 1], texts.Select(t => t.Line));
    }
}
