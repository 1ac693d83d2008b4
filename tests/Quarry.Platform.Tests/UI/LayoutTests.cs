/*
 * Checks where the interface system puts rectangles and in what order it draws them. Each test
 * writes a scene, starts a host and calls Draw, which builds the draw list, before it reads
 * ScreenRect or the commands. Rectangles are in screen pixels with y up, given as left, bottom,
 * width and height. The expected numbers follow from a 1080 x 1920 reference canvas.
 */
using System.Numerics;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Size is added to the span between the anchors: with equal anchors it is the whole size,
    /// while stretched anchors with -40 leave 1080 - 40 = 1040 by 1880, centred 20 in from each
    /// edge. The middle box starts at (1080 - 300) / 2 = 390 and (1920 - 120) / 2 = 900. The corner
    /// box, moved by (-20, -30), starts at 1080 - 20 - 200 = 860 and 1920 - 30 - 100 = 1790.
    /// </summary>
    public static TheoryData<string, string, UIRect> Placements => new()
    {
        { "pinned to the middle", """ "Size": [300, 120] """, new(390, 900, 300, 120) },
        { "pinned to the top-right corner, inset", """ "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Size": [200, 100] """,
          new(860, 1790, 200, 100) },
        { "stretched over the canvas, inset 20", """ "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Size": [-40, -40] """, new(20, 20, 1040, 1880) },
        { "a strip along the bottom", """ "AnchorMin": [0, 0], "AnchorMax": [1, 0], "Pivot": [0.5, 0], "Size": [0, 150] """, new(0, 0, 1080, 150) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle(string placement, string rect, UIRect expected)
    {
        // The offset is chosen by the word "corner" in the row's description, so rewording that
        // row changes what is tested. The fragment carries its own trailing comma because it is
        // spliced in before "components".
        var position = placement.Contains("corner") ? """ "position": [-20, -30, 0], """ : "";
        _world.Scene("layout", Canvas($$"""{ "name": "Box", {{position}} "components": [ { "type": "RectNode", {{rect}} } ] }"""));
        var host = _world.Start("layout");
        Draw(host);

        Assert.Equal(expected, Find<RectNode>(host, "Box").ScreenRect);
    }

    /// <summary>
    /// The 400-pixel panel shrinks to 200 about its centre (540, 960), giving 440, 860. Its top
    /// edge is then 1060, and the child pinned to the top-left corner is 50 pixels tall, so its
    /// bottom is at 1060 - 50 = 1010.
    /// </summary>
    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        _world.Scene("nested", Canvas("""
            { "name": "Panel", "scale": [0.5, 0.5, 1], "components": [ { "type": "RectNode", "Size": [400, 400] } ], "children": [
              { "name": "Corner", "components": [ { "type": "RectNode", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [100, 100] } ] } ] }
            """));
        var host = _world.Start("nested");
        Draw(host);

        Assert.Equal(new UIRect(440, 860, 200, 200), Find<RectNode>(host, "Panel").ScreenRect);
        Assert.Equal(new UIRect(440, 1010, 50, 50), Find<RectNode>(host, "Corner").ScreenRect);
    }

    [Fact]
    public void A_wide_window_keeps_the_aspect_and_widens_the_canvas_so_corners_stay_in_corners()
    {
        _world.Scene("wide", Canvas("""
            { "name": "Coins", "position": [-20, -30, 0], "components": [
              { "type": "RectNode", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Pivot": [1, 1], "Size": [200, 100] } ] },
            { "name": "Middle", "components": [ { "type": "RectNode", "Size": [1080, 1920] } ] }
            """));
        // The screen size is set between creating the host and loading the scene, so the scene
        // starts with the wide window already in place.
        var host = _world.Host();
        host.Input.SetScreenSize(new Vector2(1280, 1024));
        host.LoadScene("wide");
        Draw(host);

        // The height decides the scale: 1024 / 1920 is about 0.533. The canvas therefore becomes
        // 1280 / 0.533 = 2400 units wide, and the 1080-unit box measures 576 pixels across.
        float s = 1024f / 1920f;
        var canvas = host.Scene.FindFirst<Canvas>()!;
        Assert.Equal(s, canvas.Scale, 5);
        Assert.Equal(1280 / s, canvas.Size.X, 2);
        var coins = Find<RectNode>(host, "Coins").ScreenRect;
        Assert.Equal(1280 - 20 * s, coins.Max.X, 3);
        Assert.Equal(1024 - 30 * s, coins.Max.Y, 3);
        Assert.Equal(100 * s, coins.Height, 3);
        // The reference box, centred, fills the height exactly and keeps its portrait shape.
        var middle = Find<RectNode>(host, "Middle").ScreenRect;
        Assert.Equal(640, middle.Centre.X, 3);
        Assert.Equal(512, middle.Centre.Y, 3);
        Assert.Equal(1024, middle.Height, 3);
        Assert.Equal(1080 * s, middle.Width, 3);
    }

    /// <summary>
    /// Each drawn element carries its expected place in the blue channel of its colour. Top is
    /// listed first but has the higher SortOrder, so its popup must come last as 5. The 9 on the
    /// inactive object must not appear, and on B the image (3) comes before the text (4).
    /// </summary>
    [Fact]
    public void Parents_draw_before_children_and_siblings_in_order_and_canvases_by_sort_order()
    {
        _world.Scene("order", """
            [ { "name": "Top", "components": [ { "type": "Canvas", "SortOrder": 1 } ], "children": [
                { "name": "Popup", "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#000005" } ] } ] },
              { "name": "Hud", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "A", "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#000001" } ], "children": [
                  { "name": "A1", "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#000002" } ] } ] },
                { "name": "Hidden", "active": false, "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#000009" } ] },
                { "name": "B", "components": [ { "type": "RectNode" }, { "type": "Image", "Color": "#000003" },
                                                { "type": "TextLabel", "Text": "b", "Color": "#000004" } ] } ] } ]
            """);
        var host = _world.Start("order");

        // Colour channels are floats from 0 to 1, so scaling by 255 and rounding recovers the
        // whole number written in the scene.
        var order = Draw(host).Commands.ToArray().Select(c => (int)MathF.Round(c.Color.B * 255));
        Assert.Equal([1, 2, 3, 4, 5], order);
    }
}
