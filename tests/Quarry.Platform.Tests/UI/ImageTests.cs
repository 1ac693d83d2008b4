/*
 * Checks how an Image turns its content fields into draw commands: filled by line or by angle,
 * sliced, or fitted to its sprite's aspect. Start puts the given JSON fields into one image of
 * fixed size and returns the host and the image, and Draw then collects the commands. Expected
 * rectangles are worked out from Area, in draw pixels with y running down, so the scene in Start
 * and Area must change together. Range and origin rules are checked on the property or on the load
 * error, without drawing.
 */
using System.Numerics;
using Quarry.Platform.Content;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    // A 400 x 200 image in the middle of the 1080 x 1920 screen: in draw pixels (y down) x 340..740, y 860..1060.
    private static readonly UIRect Area = new(340, 860, 400, 200);

    private (Quarry.Platform.Hosting.GameHost Host, Image Image) Start(string image)
    {
        // The fields are pasted in after the comma that follows the type, so callers pass bare
        // JSON members without braces.
        _world.Scene("image", Canvas($$"""{ "name": "Bar", "components": [ { "type": "RectNode", "Size": [400, 200] }, { "type": "Image", {{image}} } ] }"""));
        var host = _world.Start("image");
        return (host, Find<Image>(host, "Bar"));
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_fill_amount_stays_within_0_and_1(float given, float kept)
    {
        // Starts at 0.5, which no row expects, so an assignment that was ignored would show. NaN
        // needs its own row because an ordinary clamp lets it through, as its comparisons are
        // false.
        var (_, image) = Start(""" "FillAmount": 0.5 """);
        image.FillAmount = given;
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void Content_past_the_range_is_clamped_too()
    {
        var (_, image) = Start(""" "FillAmount": 1.5 """);
        Assert.Equal(1f, image.FillAmount);
    }

    /// <summary>
    /// A quarter is 100 of the 400 width or 50 of the 200 height. From the right it starts at 740 -
    /// 100 = 640, with u from 0.75. The vertical fill starts at the bottom by default: 1060 - 50 =
    /// 1010, with v from 0.75, since both y and v run down. The texture is cropped along with the
    /// rectangle, not squeezed into it.
    /// </summary>
    public static TheoryData<string, UIRect, UIRect> LinearFills => new()
    {
        { "\"FillMethod\": \"Horizontal\"", new(340, 860, 100, 200), new(0, 0, 0.25f, 1) },
        { "\"FillMethod\": \"Horizontal\", \"FillOrigin\": \"Right\"", new(640, 860, 100, 200), new(0.75f, 0, 0.25f, 1) },
        { "\"FillMethod\": \"Vertical\"", new(340, 1010, 400, 50), new(0, 0.75f, 1, 0.25f) },
        { "\"FillMethod\": \"Vertical\", \"FillOrigin\": \"Top\"", new(340, 860, 400, 50), new(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void A_quarter_fill_shows_the_quarter_next_to_its_origin(string fill, UIRect rect, UIRect uv)
    {
        var (host, _) = Start($""" "Type": "Filled", "FillAmount": 0.25, {fill} """);
        var quad = Assert.Single(Draw(host).Commands.ToArray());

        Assert.Equal(UIDrawKind.Quad, quad.Kind);
        Assert.Equal(rect, quad.Rect);
        Assert.Equal(uv, quad.Uv);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_its_share_of_the_image(float amount)
    {
        var (host, _) = Start($""" "Type": "Filled", "FillMethod": "Radial", "FillAmount": {amount} """);
        var list = Draw(host);
        var pie = Assert.Single(list.Commands.ToArray());

        Assert.Equal(UIDrawKind.Triangles, pie.Kind);
        Assert.Equal(0, pie.Count % 3);
        var triangles = list.Vertices.Slice(pie.First, pie.Count).ToArray();
        // At 0.125 the expected area is 10000, that of the triangle between the centre, the top
        // middle and a top corner: 200 * 100 / 2. The share is thus one of area in the stretched
        // rectangle, not of true screen angle. Precision 0 compares whole square pixels.
        Assert.Equal(amount * Area.Width * Area.Height, AreaOf(triangles), 0);
        Assert.All(triangles, v => Assert.True(Area.Contains(v.Position), $"{v.Position} lies outside the image"));
    }

    [Theory]
    [InlineData(true, 0.5f, 1f)]
    [InlineData(false, 0f, 0.5f)]
    public void A_radial_fill_turns_from_the_top_clockwise_unless_told_otherwise_and_winds_one_way(bool clockwise, float uFrom, float uTo)
    {
        var (host, _) = Start($""" "Type": "Filled", "FillMethod": "Radial", "FillAmount": 0.25, "FillClockwise": {(clockwise ? "true" : "false")} """);
        var list = Draw(host);

        // The image is the only thing drawn, so the whole vertex list belongs to its pie. A
        // quarter turned clockwise from the top stays in the right half, u 0.5 to 1, and the other
        // way in the left half.
        var vertices = list.Vertices.ToArray();
        Assert.All(vertices, v =>
        {
            Assert.InRange(v.Uv.X, uFrom, uTo);
            Assert.InRange(v.Uv.Y, 0f, 0.5f); // the upper half: v runs down from the sprite's top
        });
        // Counter-clockwise as seen: with y running down the screen, the cross product is negative.
        for (int i = 0; i < vertices.Length; i += 3)
        {
            Vector2 a = vertices[i].Position, b = vertices[i + 1].Position, c = vertices[i + 2].Position;
            // Centre (540, 960), corner (740, 860) and top middle (540, 860) give 200 * -100 -
            // (-100 * 0) = -20000. The strict test also rejects triangles without area, and both
            // fill directions must wind alike.
            Assert.True((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0, $"triangle {i / 3} winds clockwise");
        }
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var (host, _) = Start(""" "Type": "Filled", "FillMethod": "Radial", "FillAmount": 0 """);
        // Zero must give no command at all, rather than one with no triangles.
        Assert.Empty(Draw(host).Commands.ToArray());
    }

    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void A_sliced_image_keeps_its_corners_and_may_leave_its_middle_out(bool fillCenter, int pieces)
    {
        // The built-in rounded rectangle is 64 x 64 with a border of 20 on every side.
        var (host, _) = Start($$""" "Sprite": { "asset": "builtin/rounded-rect" }, "Type": "Sliced", "FillCenter": {{(fillCenter ? "true" : "false")}} """);
        var quads = Draw(host).Commands.ToArray();

        Assert.Equal(pieces, quads.Length);
        Assert.Equal(new UIRect(340, 860, 20, 20), quads[0].Rect);
        // The first piece is the top left corner and the last the bottom right: 740 - 20 = 720 and
        // 1060 - 20 = 1040. Corners keep the border's 20 pixels whatever the image's size.
        Assert.Equal(new UIRect(720, 1040, 20, 20), quads[^1].Rect);
        Assert.Equal(20f / 64, quads[0].Uv.Width, 5);
        // The pieces must tile the image without gap or overlap. Without the middle, 360 * 160 =
        // 57600 of the 80000 square pixels is left out, and is added back here.
        Assert.Equal(quads.Sum(q => q.Rect.Width * q.Rect.Height) + (fillCenter ? 0 : 360 * 160), Area.Width * Area.Height, 1);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_in_the_middle()
    {
        // The built-in circle is square: in a 400 x 200 rectangle it becomes 200 x 200, centred.
        var (host, _) = Start(""" "Sprite": { "asset": "builtin/circle" }, "PreserveAspect": true """);
        Assert.Equal(new UIRect(440, 860, 200, 200), Assert.Single(Draw(host).Commands.ToArray()).Rect);
    }

    [Theory]
    [InlineData("Horizontal", "Top", "a horizontal fill starts at Left or Right")]
    [InlineData("Vertical", "Right", "a vertical fill starts at Bottom or Top")]
    public void A_fill_origin_that_does_not_fit_the_method_fails_the_load(string method, string origin, string problem)
    {
        // Type is not set to Filled, so the origin is checked against the method even where no
        // fill was asked for.
        _world.Scene("bad", Canvas($$"""{ "name": "Bar", "components": [ { "type": "RectNode" }, { "type": "Image", "FillMethod": "{{method}}", "FillOrigin": "{{origin}}" } ] }"""));
        var error = Assert.Throws<ContentException>(() => _world.Host().LoadScene("bad"));

        Assert.Equal($"scenes/bad.json: object 'Canvas/Bar': field 'Image.FillOrigin': {problem}", error.Message);
    }

    /// <summary>
    /// Takes the absolute value for each triangle, so winding does not matter, but triangles that
    /// overlap are counted twice and make the sum too large.
    /// </summary>
    private static float AreaOf(UIVertex[] triangles)
    {
        float sum = 0;
        for (int i = 0; i < triangles.Length; i += 3)
        {
            Vector2 a = triangles[i].Position, b = triangles[i + 1].Position, c = triangles[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }
}
