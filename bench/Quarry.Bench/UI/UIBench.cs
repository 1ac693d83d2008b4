using System.Text;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;

namespace Quarry.Bench.UI;

/// <summary>
/// The interface's share of a drawn frame: a canvas of 200 widgets (100 tiles, each an image with a label on it, in a
/// grid) laid out and turned into draw commands. The texts stay the same, so after the first frame nothing allocates.
/// </summary>
[MemoryDiagnoser]
public class UIBench
{
    public const int Tiles = 100;
    private BenchScene _bench = null!;
    private GameHost _host = null!;
    private UISystem _ui = null!;
    private readonly UIDrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchScene(Scene());
        _host = _bench.Host;
        _host.RunFrame();
        _ui = _host.Scene.GetSystem<UISystem>();
        BuildFrame();
    }

    [Benchmark]
    public int BuildFrame()
    {
        _ui.BuildDrawList(_list, ApproximateTextMeasurer.Instance);
        return _list.Commands.Length;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
    }

    /// <summary>A 10 x 10 grid of 100 x 160 tiles, each a rounded image with a two-line label, as the HUD's panels are.</summary>
    public static string Scene()
    {
        var tiles = new StringBuilder();
        for (int i = 0; i < Tiles; i++)
        {
            if (i > 0) tiles.Append(',');
            float x = (i % 10 - 4.5f) * 105, y = (i / 10 - 4.5f) * 170;
            tiles.Append($$"""
                { "name": "Tile {{i}}", "position": [{{x}}, {{y}}, 0], "components": [
                  { "type": "RectNode", "Size": [100, 160] },
                  { "type": "Image", "Sprite": { "asset": "builtin/rounded-rect" }, "Color": "#3070C0" },
                  { "type": "TextLabel", "Text": "Blade {{i}}\n{{i * 25}}$", "FontSize": 28 } ] }
                """);
        }
        return $$"""{ "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [ {{tiles}} ] } ] }""";
    }
}
