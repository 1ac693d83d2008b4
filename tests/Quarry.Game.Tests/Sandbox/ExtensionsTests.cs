/*
 * Checks the sandbox extension methods as plain calls, without a GameWorld or a running scene.
 * They cover box corners and bounds, components fetched or added, edits to vectors and colours,
 * and sets. Expected values are written out by hand and compared exactly.
 */
using System.Numerics;
using Quarry.Game.Sandbox;
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Game.Tests.Sandbox;

public sealed class ExtensionsTests
{
    [Fact]
    public void A_box_lists_its_corners_from_the_minimum_with_x_fastest_then_z_then_y()
    {
        // Bit 0 of the index picks x, bit 1 picks z and bit 2 picks y. Index 4 therefore has only
        // y at its maximum, (-1, 2, -3), and index 7 has all three.
        var corners = new Bounds { Center = Vector3.Zero, Extents = new Vector3(1, 2, 3) }.GetVertices();
        Assert.Equal(8, corners.Length);
        Assert.Equal(new Vector3(-1, -2, -3), corners[0]);
        Assert.Equal(new Vector3(1, -2, -3), corners[1]);
        Assert.Equal(new Vector3(-1, -2, 3), corners[2]);
        Assert.Equal(new Vector3(-1, 2, -3), corners[4]);
        Assert.Equal(new Vector3(1, 2, 3), corners[7]);
    }

    [Fact]
    public void A_sequence_of_points_is_boxed_like_the_same_points_in_an_array()
    {
        Vector3[] points = [new(2, 0, 0), new(-1, 5, 3), new(0, -4, 1)];
        // Where lets every point through but hides the array type, so the call takes the sequence
        // form.
        var fromSequence = points.Where(_ => true).ToBounds();
        Assert.Equal(points.ToBounds(), fromSequence);
        Assert.Equal(new Vector3(-1, -4, 0), fromSequence.Min);
        Assert.Equal(new Vector3(2, 5, 3), fromSequence.Max);
        // No points give the default bounds, not an exception.
        Assert.Equal(default, Enumerable.Empty<Vector3>().ToBounds());
    }

    [Fact]
    public void Every_form_of_get_or_add_gives_the_one_component_and_adds_it_only_when_missing()
    {
        var obj = new SceneObject("Crate");
        var added = obj.GetOrAddComponent<MeshFilter>();
        Assert.Same(added, obj.GetOrAddComponent<MeshFilter>());
        Assert.Same(added, obj.GetOrAddComponent(typeof(MeshFilter)));
        Assert.Same(added, added.GetOrAddComponent<MeshFilter>());
        Assert.Single(obj.GetComponents<MeshFilter>());

        // Called on a component, the helper adds to the object that holds it, which then has two
        // components: the filter and the renderer.
        var renderer = added.GetOrAddComponent<MeshRenderer>();
        Assert.Same(obj, renderer.Object);
        Assert.Equal(2, obj.Components.Count);
    }

    [Fact]
    public void Vector_and_colour_helpers_change_only_the_part_they_name()
    {
        // The negative y makes a lost or wrong sign visible in Multiply and Abs.
        var v = new Vector3(1, -2, 3);
        Assert.Equal(new Vector3(9, -2, 3), v.SetX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.SetY(9));
        Assert.Equal(new Vector3(1, -2, 9), v.SetZ(9));
        Assert.Equal(new Vector3(2, -8, -3), v.Multiply(new Vector3(2, 4, -1)));
        Assert.Equal(new Vector3(1, 2, 3), v.Abs());
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(0.2f, 0.4f, 0.6f, 1f).SetAlpha(0.5f));
    }

    [Fact]
    public void A_set_keeps_each_distinct_item_once()
    {
        var set = new[] { "Saw", "Rock", "Saw", "Ground" }.ToSet();
        Assert.Equal(3, set.Count);
        Assert.Contains("Rock", set);
    }
}
