/*
 * Plays the Controls scene through a ControlsPlay harness: press, drag and release at screen
 * pixels, then read nodes and bodies back. One test repeats the same drag for each of the five
 * bodies and compares every pose with a snapshot taken beforehand; the others cover a press that
 * hits no body and the labels on screen.
 */
using System.Numerics;
using Quarry.Game.Controls;

namespace Quarry.Game.Tests.Controls;

/// <summary>The Controls scene as a player meets it: one finger, five bodies, each press for the body it lands on.</summary>
public sealed class ShowcaseTests
{
    private static readonly string[] Bodies = ["crate", "figure", "slider", "roamer", "ball"];

    [Theory]
    [InlineData("crate")]
    [InlineData("figure")]
    [InlineData("slider")]
    [InlineData("roamer")]
    [InlineData("ball")]
    public void A_press_on_one_body_moves_that_body_and_leaves_the_others_be(string pressed)
    {
        using var play = new ControlsPlay();
        play.Wait(30);
        // The snapshot is taken after the wait, so motion from the scene's first moments does not
        // count as an effect of the drag.
        var before = Bodies.ToDictionary(id => id, id => (play.Node(id).Position, play.Node(id).Rotation));

        var start = play.PixelOf(pressed);
        var end = start + new Vector2(250, 150);
        play.Press(start).Drag(start, end, 15).Release(end).Wait(20);

        foreach (var id in Bodies)
        {
            var (position, rotation) = before[id];
            // A turn counts as movement too. The absolute value is needed because q and -q are the
            // same rotation; 0.9999 is the cosine of half the angle, so turns beyond about 1.6
            // degrees count.
            bool moved = Vector3.Distance(position, play.Node(id).Position) > 0.05f
                         || MathF.Abs(Quaternion.Dot(rotation, play.Node(id).Rotation)) < 0.9999f;
            Assert.True(moved == (id == pressed), $"after a drag on {pressed}, {id} {(moved ? "moved" : "did not move")}");
        }
    }

    [Fact]
    public void A_press_on_the_bare_lawn_moves_nothing_and_the_next_press_on_a_body_works_again()
    {
        using var play = new ControlsPlay();
        var lawn = play.Pixel(new Vector3(0f, 0f, 1.2f));
        var crate = play.Node("crate").Position;
        play.Press(lawn).Drag(lawn, play.PixelOf("slider"), 10).Release(play.PixelOf("slider"));
        Assert.Equal(crate, play.Node("crate").Position);
        Assert.Equal(0f, play.Body("slider").Velocity.X);

        var from = play.PixelOf("crate");
        var to = play.Pixel(new Vector3(0f, 0f, -1f));
        play.Press(from).Drag(from, to, 10).Release(to);
        // Only X and Z come from the ground point under the pointer; the crate's height is
        // expected to be 0.4.
        Assert.True(Vector3.Distance(play.GroundUnder(to) with { Y = 0.4f }, play.Node("crate").Position) < 1e-3f);
    }

    [Fact]
    public void The_scene_shows_a_label_over_every_body_and_a_help_line()
    {
        using var play = new ControlsPlay();
        foreach (var id in Bodies)
            Assert.NotNull(play.Host.Object(id).GetComponentInChildren<Quarry.Platform.UI.WorldTextLabel>());
        Assert.Contains("drag", play.Host.Get<Quarry.Platform.UI.TextLabel>("help").Text);
    }
}
