/*
 * Paints a small test scene through InterfacePass and compares single pixels with the places and
 * colours its layout asks for. The constructor writes the scene into a temporary content folder
 * and loads it into a GameHost fed by scripted input; Frame then advances the host by one frame,
 * draws the interface on black and returns the pixels. Tests queue touches in the script by frame
 * number before they call Frame, so the order of those calls decides what each shot shows. Two
 * further tests check InterfaceFont's text measuring and its fallback.
 */
using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Hosting;
using Quarry.Platform.Input;
using Quarry.Platform.UI;
using Raylib_cs;

namespace Quarry.Desktop.Tests;

/// <summary>The interface painted in the test process's window and read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfacePassTests : IDisposable
{
    private const int Width = 320, Height = 480;

    // Canvas units are window pixels here (the reference is the window's size). Rows below count from the top.
    private const string Card = """
        { "objects": [ { "name": "HUD", "components": [ { "type": "Canvas", "ReferenceResolution": [320, 480] } ], "children": [
            { "name": "Buy", "position": [10, -10, 0], "components": [
                { "type": "RectNode", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [140, 60] },
                { "type": "Image", "Color": "#2060E0" }, { "type": "Button" } ] },
            { "name": "Timer", "position": [170, -10, 0], "components": [
                { "type": "RectNode", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [100, 100] },
                { "type": "Image", "Color": "#FF9020", "Type": "Filled", "FillMethod": "Radial", "FillAmount": 0.25 } ] },
            { "name": "Gauge", "position": [10, -150, 0], "components": [
                { "type": "RectNode", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [300, 30] },
                { "type": "Image", "Color": "#303040" }, { "type": "Slider", "MaxValue": 4, "Value": 1, "FillRect": { "ref": "fill" } } ],
              "children": [ { "id": "fill", "name": "Fill", "components": [ { "type": "RectNode", "Size": [0, 0] }, { "type": "Image", "Color": "#30C050" } ] } ] },
            { "name": "Title", "position": [10, -200, 0], "components": [
                { "type": "RectNode", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "Pivot": [0, 1], "Size": [300, 60] },
                { "type": "TextLabel", "Text": "HELLO", "FontSize": 48 } ] },
            { "name": "Stick", "tag": "Joystick", "components": [ { "type": "FloatingJoystick", "Radius": 40, "KnobRadius": 15 } ] } ] } ] }
        """;

    private readonly string _content;
    private readonly GameHost _host;
    private readonly ScriptedInput _script = new();
    private readonly SpriteTextures _textures = new();
    private readonly InterfaceFont _font;
    private readonly InterfacePass _pass;

    public InterfacePassTests(WindowFixture _)
    {
        // Skipped tests never construct the class, so a missing display gets here only when a
        // window is demanded. Failing before the folder is made leaves nothing behind to delete.
        if (Display.Missing is { } reason) Assert.Fail($"{reason}, and QUARRY_REQUIRE_WINDOW=1 asks for a window");
        _content = Directory.CreateTempSubdirectory("quarry-interface-").FullName;
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        File.WriteAllText(Path.Combine(_content, "scenes", "card.json"), Card);
        _host = new GameHost(new HostOptions { ContentRoot = _content }) { InputSource = _script };
        _host.Input.SetScreenSize(new Vector2(Width, Height));
        _host.LoadScene("card");
        _font = InterfaceFont.Load(_content);
        _pass = new InterfacePass(_textures, _font);
    }

    [WindowFact]
    public void Buttons_fills_gauges_and_text_come_out_where_the_layout_put_them()
    {
        var shot = Frame();

        Assert.Equal((32, 96, 224), shot[80, 40]);
        // The radial quarter from twelve o'clock clockwise: the timer's top-right quarter only.
        Assert.Equal((255, 144, 32), shot[245, 35]);
        // The timer's centre is (220, 60). These two points lie in its top-left and bottom-right
        // quarters, which a fill of 0.25 leaves unpainted, so the black background shows.
        Assert.Equal((0, 0, 0), shot[195, 35]);
        Assert.Equal((0, 0, 0), shot[245, 85]);
        // A quarter of the gauge is filled.
        Assert.Equal((48, 192, 80), shot[40, 165]);
        // Value 1 of 4 fills 75 of the gauge's 300 pixels, up to x 85; at x 200 the gauge's own
        // colour remains.
        Assert.Equal((48, 48, 64), shot[200, 165]);
        // Glyph shapes depend on the font that was loaded, so the title is checked by a count of
        // near-white pixels over its box, not by single points.
        Assert.True(shot.Count(10, 200, 300, 60, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the title shows no white text");
    }

    [WindowFact]
    public void The_joystick_shows_where_a_free_press_goes_down_and_a_press_on_the_button_looks_pressed()
    {
        Assert.Equal((0, 0, 0), Frame()[190, 380]);

        // Touch heights count from the bottom while shot rows count from the top: y 100 is row
        // 380. The finger goes down at x 160 and drags 30 to the right, inside the radius of 40,
        // so the knob reaches it at x 190 and the ring stays around 160, with its left edge near x
        // 120.
        _script.At(_host.Time.FrameCount + 1, input => input.SetTouch(new Vector2(160, 100), true))
               .At(_host.Time.FrameCount + 2, input => input.SetTouch(new Vector2(190, 100), true));
        Frame();
        var shot = Frame();
        Assert.True(shot[190, 380].R > 180, $"no knob at the finger: {shot[190, 380]}");
        Assert.True(shot[121, 380].R > 100, $"no ring around where the press went down: {shot[121, 380]}");

        // The first frame plays the release alone; the press on the button comes with the second.
        // Touch height 440 is row 40, the button's middle.
        _script.At(_host.Time.FrameCount + 1, input => input.SetTouch(new Vector2(190, 100), false))
               .At(_host.Time.FrameCount + 2, input => input.SetTouch(new Vector2(80, 440), true));
        Assert.True(Frame()[190, 380].R < 20, "the joystick stays up after release");
        shot = Frame();
        Assert.True(shot[80, 40].B < 224 - 20, $"the held button keeps its colour {shot[80, 40]}");
        Assert.True(shot[190, 380].R < 20, "the joystick stays up while the button holds the press");
    }

    [WindowTheory]
    [InlineData("HELLO")]
    [InlineData("12 / 200")]
    [InlineData("Level 7: crane")]
    public void The_font_measures_text_as_raylib_draws_it(string text)
    {
        foreach (var size in new[] { 18f, 40f, 96f })
            Assert.Equal(Raylib.MeasureTextEx(_font.Font, text, size, _font.Spacing(size)).X, _font.Width(text, size), 2);
    }

    [WindowFact]
    public void A_broken_font_file_falls_back_without_failing()
    {
        Directory.CreateDirectory(Path.Combine(_content, "fonts"));
        File.WriteAllText(Path.Combine(_content, "fonts", "broken.ttf"), "this is no font");

        // The constructor loaded its font before this folder existed, so a second load is needed
        // to meet the broken file.
        using var font = InterfaceFont.Load(_content);

        Assert.True(Raylib.IsFontValid(font.Font));
        Assert.NotEqual(Path.Combine(_content, "fonts", "broken.ttf"), font.File);
        Assert.True(font.Width("HELLO", 40) > 0);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _font.Dispose();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private Shot Frame()
    {
        _host.RunFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _pass.Draw(_host, Width, Height);
        // Pixels are read before EndDrawing, which swaps the buffers.
        var shot = Shot.Take();
        Raylib.EndDrawing();
        return shot;
    }
}
