/*
 * Checks which widget changes survive loading the same scene again. Each test writes a scene into
 * the TestWorld, starts a host with storage, changes widgets through Find, reloads the scene, runs
 * a frame and looks the widgets up afresh. An object takes part through a SaveMarker whose list
 * names the components to keep, and one without a marker comes back as the scene describes it.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Tests.Storage;
using FillMethod = Quarry.Platform.UI.FillMethod;
using Quarry.Platform.UI;
using static Quarry.Platform.Tests.UI.UIScenes;

namespace Quarry.Platform.Tests.UI;

/// <summary>What purchases and the HUD change on screen comes back with the saved game.</summary>
public sealed class KeptWidgetsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Widget_state_survives_a_reload_where_the_object_takes_part()
    {
        // Canvas returns a JSON array, so the range [..^1] cuts its closing bracket and the text
        // appended after it adds Price as a second root object before closing the array again.
        // This puts the WorldTextLabel outside the canvas, unlike the other widgets.
        _world.Scene("hud", Canvas("""
            { "id": "bar", "name": "Bar", "components": [ { "type": "RectNode" },
                { "type": "Image", "Type": "Filled", "FillAmount": 0 },
                { "type": "SaveMarker", "components": ["RectNode", "Image"] } ] },
            { "id": "gauge", "name": "Gauge", "components": [ { "type": "RectNode" }, { "type": "Slider", "MaxValue": 10 },
                { "type": "TextLabel", "Text": "0 / 10" }, { "type": "Button" },
                { "type": "SaveMarker", "components": ["Slider", "TextLabel", "Button"] } ] },
            { "id": "plain", "name": "Plain", "components": [ { "type": "RectNode" }, { "type": "Image" } ] }
            """)[..^1] + """, { "id": "price", "name": "Price", "components": [ { "type": "WorldTextLabel" }, { "type": "SaveMarker", "components": ["WorldTextLabel"] } ] } ]""");
        var host = _world.StartWithStorage("hud");

        var image = Find<Image>(host, "Bar");
        image.Sprite = host.Content.Assets.Get<Quarry.Platform.Graphics.Sprites.Sprite>("builtin/bar-last");
        image.Color = new Color(1, 0.5f, 0, 1);
        image.FillAmount = 0.4f;
        image.FillMethod = FillMethod.Radial;
        image.FillCenter = false;
        image.PreserveAspect = true;
        Find<RectNode>(host, "Bar").LocalScale = new Vector3(0.7f, 0.7f, 1);
        Find<Slider>(host, "Gauge").Value = 4;
        Find<TextLabel>(host, "Gauge").Text = "4 / 10";
        Find<Button>(host, "Gauge").Interactable = false;
        Find<WorldTextLabel>(host, "Price").Color = Color.Red;
        // Plain has no SaveMarker, so this change must be lost. The scene gives it no FillAmount,
        // so the value expected after the reload is the component's default of 1.
        Find<Image>(host, "Plain").FillAmount = 0.1f;

        host.Scene.LoadScene("hud");
        host.RunFrame();

        // The variable still holds the component found before the reload, so it is looked up
        // again; asserting on the old reference would prove nothing about what was restored.
        image = Find<Image>(host, "Bar");
        // The sprite is compared by its asset path, which shows that the reference came back
        // without needing the same sprite instance.
        Assert.Equal("builtin/bar-last", image.Sprite!.AssetPath);
        Assert.Equal(new Color(1, 0.5f, 0, 1), image.Color);
        Assert.Equal(0.4f, image.FillAmount);
        Assert.Equal(FillMethod.Radial, image.FillMethod);
        Assert.False(image.FillCenter);
        Assert.True(image.PreserveAspect);
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), Find<RectNode>(host, "Bar").LocalScale);
        Assert.Equal(4f, Find<Slider>(host, "Gauge").Value);
        Assert.Equal("4 / 10", Find<TextLabel>(host, "Gauge").Text);
        Assert.False(Find<Button>(host, "Gauge").Interactable);
        Assert.Equal(Color.Red, Find<WorldTextLabel>(host, "Price").Color);
        Assert.Equal(1f, Find<Image>(host, "Plain").FillAmount); // takes no part: back at its scene value
    }

    /// <summary>
    /// Covers both ways a label gets its content, ShowNumber and the Text setter, each followed by
    /// a reload. Whichever was used last must decide what is restored: 1040 returns as "1040", and
    /// "sold out" wins over the earlier 7.
    /// </summary>
    [Fact]
    public void A_number_shown_in_place_is_saved_as_its_digits_and_comes_back_as_text()
    {
        _world.Scene("coins", Canvas("""
            { "id": "coins", "name": "Coins", "components": [ { "type": "RectNode" }, { "type": "TextLabel", "Text": "0" },
                { "type": "SaveMarker", "components": ["TextLabel"] } ] }
            """));
        var host = _world.StartWithStorage("coins");

        Find<TextLabel>(host, "Coins").ShowNumber(1040);
        host.Scene.LoadScene("coins");
        host.RunFrame();
        Assert.Equal("1040", Find<TextLabel>(host, "Coins").Text);

        // A string set after a number is what the next save keeps.
        Find<TextLabel>(host, "Coins").ShowNumber(7);
        Find<TextLabel>(host, "Coins").Text = "sold out";
        host.Scene.LoadScene("coins");
        host.RunFrame();
        Assert.Equal("sold out", Find<TextLabel>(host, "Coins").Text);
    }
}
