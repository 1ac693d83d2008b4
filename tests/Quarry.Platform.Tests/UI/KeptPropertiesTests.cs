/*
 * Pins the names and types of interface properties that are reached by name through
 * ComponentMember rather than by direct calls. Renaming one or changing its type would still
 * compile here, as the table holds names as strings, so these tests are what catches it. A last
 * test checks that writing through such a member reaches the scene node itself.
 */
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;
using Quarry.Platform.Scene;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tests.UI;

/// <summary>Saves that keep interface state name these properties; each must stay a plain get/set member.</summary>
public sealed class KeptPropertiesTests
{
    public static TheoryData<Type, string, Type> Kept => new()
    {
        { typeof(Image), "Sprite", typeof(Sprite) },
        { typeof(Image), "Color", typeof(Color) },
        { typeof(Image), "FillAmount", typeof(float) },
        { typeof(Image), "FillMethod", typeof(FillMethod) },
        { typeof(Image), "FillCenter", typeof(bool) },
        { typeof(Image), "PreserveAspect", typeof(bool) },
        { typeof(Slider), "Value", typeof(float) },
        { typeof(TextLabel), "Text", typeof(string) },
        { typeof(WorldTextLabel), "Color", typeof(Color) },
        { typeof(Button), "Interactable", typeof(bool) },
        { typeof(RectNode), "LocalScale", typeof(System.Numerics.Vector3) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void The_property_is_a_member_that_content_and_saves_can_set(Type widget, string property, Type kind)
    {
        Assert.True(ComponentMember.Of(widget).TryGetValue(property, out var member), $"{widget.Name}.{property} is not a member");
        // The type must match exactly: a float property widened to double would fail.
        Assert.Equal(kind, member!.Type);
    }

    [Fact]
    public void The_rectangle_nodes_scale_is_the_nodes_own()
    {
        var obj = new SceneObject("Leave");
        var rect = obj.AddComponent<RectNode>();
        // Sets the scale through the member table, then reads it from the node, so a RectNode that
        // kept a separate scale would fail.
        ComponentMember.Of(typeof(RectNode))["LocalScale"].Set(rect, new System.Numerics.Vector3(0.7f));
        Assert.Equal(new System.Numerics.Vector3(0.7f), obj.Node.LocalScale);
    }
}
