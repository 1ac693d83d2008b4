/*
 * Checks the slider's value range and the rectangle of its fill. Start builds a gauge from a JSON
 * fragment of slider properties and returns the host with the Slider. Value tests read the slider
 * directly, while the fill test calls Draw first so that the layout reflects the latest value.
 */
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A 400 x 40 gauge in the middle of the screen (x 340..740, y 940..980, y up) with a fill that covers its share.
    private (Quarry.Platform.Hosting.GameHost Host, Slider Slider) Start(string slider)
    {
        // The fragment is spliced in after a comma, so it must hold at least one property and no
        // trailing comma.
        _world.Scene("gauge", Canvas($$"""
            { "name": "Gauge", "components": [ { "type": "RectNode", "Size": [400, 40] },
                { "type": "Slider", "FillRect": { "ref": "fill" }, {{slider}} } ], "children": [
              { "id": "fill", "name": "Fill", "components": [ { "type": "RectNode", "Size": [0, 0] }, { "type": "Image" } ] } ] }
            """));
        var host = _world.Start("gauge");
        return (host, Find<Slider>(host, "Gauge"));
    }

    [Theory]
    [InlineData(4f, 4f)]
    [InlineData(15f, 10f)]
    [InlineData(-3f, 0f)]
    public void The_value_stays_within_the_range(float given, float kept)
    {
        var (_, slider) = Start(""" "MaxValue": 10 """);
        slider.Value = given;
        Assert.Equal(kept, slider.Value);
    }

    /// <summary>
    /// Value comes before MaxValue in the content, so the 7 must not be lost to a limit that
    /// applied before the 10 was read.
    /// </summary>
    [Fact]
    public void Content_may_give_the_value_before_the_range()
    {
        var (_, slider) = Start(""" "Value": 7, "MaxValue": 10 """);
        Assert.Equal(7f, slider.Value);
    }

    /// <summary>
    /// The reduction is permanent: 8 becomes 5, and raising the maximum to 20 does not bring the 8
    /// back.
    /// </summary>
    [Fact]
    public void Lowering_the_maximum_brings_the_value_down_with_it()
    {
        var (_, slider) = Start(""" "MaxValue": 10, "Value": 8 """);
        slider.MaxValue = 5;
        Assert.Equal(5f, slider.Value);
        slider.MaxValue = 20;
        Assert.Equal(5f, slider.Value);
    }

    /// <summary>
    /// The share is 2 / 8 = 0.25, so the fill is 100 of 400 wide or 10 of 40 high. RightToLeft
    /// starts at 740 - 100 = 640 and TopToBottom at 980 - 10 = 970.
    /// </summary>
    [Theory]
    [InlineData("LeftToRight", 340, 940, 100, 40)]
    [InlineData("RightToLeft", 640, 940, 100, 40)]
    [InlineData("BottomToTop", 340, 940, 400, 10)]
    [InlineData("TopToBottom", 340, 970, 400, 10)]
    public void The_fill_covers_the_values_share_of_the_gauge(string direction, float x, float y, float width, float height)
    {
        var (host, slider) = Start($""" "MaxValue": 8, "Value": 2, "Direction": "{direction}" """);
        Draw(host);

        Assert.Equal(new UIRect(x, y, width, height), Find<RectNode>(host, "Fill").ScreenRect);
        // The 100 is held to the maximum of 8, so the fill covers the gauge exactly and does not
        // run past it.
        slider.Value = 100;
        Draw(host);
        Assert.Equal(new UIRect(340, 940, 400, 40), Find<RectNode>(host, "Fill").ScreenRect);
    }
}
