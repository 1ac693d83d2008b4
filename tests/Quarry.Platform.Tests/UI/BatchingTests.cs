/*
 * Builds canvases from JSON, draws one frame's command list through Draw, and checks how the
 * commands were grouped and ordered. The tests cover the two sides of one rule: commands that
 * share a texture may move together into one run, but a command may not move past another that it
 * overlaps. Two fixed layouts pin exact run counts, and seeded random layouts check the order pair
 * by pair. Blue values serve as order marks, since a command carries its colour but not its place
 * in the hierarchy.
 */
using System.Text;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

/// <summary>Draw commands regroup by texture where nothing overlaps, so the picture stays the same in fewer draw calls.</summary>
public sealed class BatchingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Tiles_that_do_not_overlap_paint_their_images_together_and_then_their_labels()
    {
        // Four columns and three rows lie 220 apart with 200-unit tiles, leaving gaps of 20. Were
        // the gaps to close, neighbours would overlap and the images could no longer all move
        // ahead of the labels.
        var tiles = string.Join(",", Enumerable.Range(0, 12).Select(i => $$"""
            { "name": "Tile {{i}}", "position": [{{(i % 4 - 1.5f) * 220}}, {{(i / 4 - 1) * 220}}, 0], "components": [
              { "type": "RectNode", "Size": [200, 200] }, { "type": "Image", "Sprite": { "asset": "builtin/circle" } },
              { "type": "TextLabel", "Text": "{{i}}" } ] }
            """));
        _world.Scene("grid", Canvas(tiles));
        var host = _world.Start("grid");

        var list = Draw(host);
        // One run holds the 12 images and one the 12 labels; plain hierarchy order would alternate
        // between them for 24 runs.
        Assert.Equal(2, list.RunCount);
        Assert.All(list.Commands[..12].ToArray(), c => Assert.Equal(UIDrawKind.Quad, c.Kind));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"{i}"), list.Commands[12..].ToArray().Select(c => c.TextString));
    }

    [Fact]
    public void What_overlaps_keeps_its_order()
    {
        // A panel, its label, and a badge over the label: the badge may not join the panel's run.
        _world.Scene("stack", Canvas("""
            { "name": "Panel", "components": [ { "type": "RectNode", "Size": [400, 200] }, { "type": "Image", "Color": "#000001" },
                { "type": "TextLabel", "Text": "panel", "Color": "#000002" } ] },
            { "name": "Badge", "components": [ { "type": "RectNode", "Size": [60, 60] }, { "type": "Image", "Color": "#000003" } ] }
            """));
        var host = _world.Start("stack");

        var list = Draw(host);
        // Colours #000001 to #000003 come back as 1, 2 and 3 once the 0..1 blue channel is scaled
        // by 255.
        Assert.Equal([1, 2, 3], list.Commands.ToArray().Select(c => (int)MathF.Round(c.Color.B * 255)));
        Assert.Equal(3, list.RunCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_two_commands_that_overlap_paint_in_hierarchy_order(int seed)
    {
        // Each image's blue channel is its place in the hierarchy; two sprites and plain colour mix the textures.
        var random = new Random(seed);
        // The non-empty entries end in a comma because the Color field follows them directly in
        // the JSON.
        string[] sprites = ["", """ "Sprite": { "asset": "builtin/circle" }, """, """ "Sprite": { "asset": "builtin/star" }, """];
        var objects = new StringBuilder();
        for (int i = 1; i <= 120; i++)
        {
            if (i > 1) objects.Append(',');
            objects.Append($$"""
                { "name": "I{{i}}", "position": [{{random.Next(-500, 500)}}, {{random.Next(-900, 900)}}, 0], "components": [
                  { "type": "RectNode", "Size": [{{random.Next(20, 300)}}, {{random.Next(20, 300)}}] },
                  { "type": "Image", {{sprites[random.Next(3)]}} "Color": [0, 0, {{i / 255f}}, 1] } ] }
                """);
        }
        _world.Scene("mess", Canvas(objects.ToString()));
        var host = _world.Start("mess");

        var commands = Draw(host).Commands.ToArray();
        Assert.Equal(120, commands.Length);
        // Commands are compared in paint order, so for an overlapping pair the earlier one must
        // have the lower blue value. Pairs that don't overlap may be in either order.
        for (int a = 0; a < commands.Length; a++)
        for (int b = a + 1; b < commands.Length; b++)
        {
            if (!Overlap(commands[a].Rect, commands[b].Rect)) continue;
            Assert.True(commands[a].Color.B < commands[b].Color.B, $"overlapping images {Order(commands[a])} and {Order(commands[b])} swapped");
        }
    }

    /// <summary>
    /// Rounds because i / 255f * 255 can land just beside the whole number.
    /// </summary>
    private static int Order(in UIDrawCommand c) => (int)MathF.Round(c.Color.B * 255);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not count as
    /// overlapping.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
