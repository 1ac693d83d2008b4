using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Desktop.Rendering;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;
using Raylib_cs;

namespace Quarry.Bench.UI;

/// <summary>
/// The 200-widget canvas of <see cref="UIBench"/> in a 540 x 960 window: our interface pass (layout, draw list and
/// painting) against hand-written raylib calls drawing the same quads and text lines, listed once beforehand with
/// the images first and the text after, as one would write them by hand. Needs a display: run under xvfb-run.
/// One invocation is one frame.
/// </summary>
[MemoryDiagnoser]
public class InterfacePaintBench
{
    private BenchScene _bench = null!;
    private GameHost _host = null!;
    private SpriteTextures _textures = null!;
    private InterfaceFont _font = null!;
    private InterfacePass _pass = null!;
    private (Texture2D Texture, Rectangle Source, Rectangle Dest, Raylib_cs.Color Tint)[] _quads = [];
    private (byte[] Utf8, int First, Vector2 At, float Size, Raylib_cs.Color Tint)[] _lines = [];

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Quarry bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        Raylib.SetTargetFPS(0);

        _bench = new BenchScene(UIBench.Scene(), host => host.Input.SetScreenSize(new Vector2(540, 960)));
        _host = _bench.Host;
        _host.RunFrame();
        _textures = new SpriteTextures();
        _font = InterfaceFont.Load(_host.Content.Root);
        _pass = new InterfacePass(_textures, _font);

        // The same work listed by hand: every quad and text line of one frame, as raylib arguments.
        var list = new UIDrawList();
        _host.Scene.GetSystem<UISystem>().BuildDrawList(list, _font);
        var quads = new List<(Texture2D, Rectangle, Rectangle, Raylib_cs.Color)>();
        var lines = new List<(byte[], int, Vector2, float, Raylib_cs.Color)>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == UIDrawKind.Quad)
            {
                var t = _textures.Get(c.Sprite);
                quads.Add((t, new Rectangle(c.Uv.X * t.Width, c.Uv.Y * t.Height, c.Uv.Width * t.Width, c.Uv.Height * t.Height),
                    new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), InterfacePass.ToRaylib(c.Color)));
            }
            else if (c.Kind == UIDrawKind.Text)
                lines.Add((c.Utf8!.ToArray(), c.First, c.Position, c.FontSize, InterfacePass.ToRaylib(c.Color)));
        }
        _quads = quads.ToArray();
        _lines = lines.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _textures.Dispose();
        _font.Dispose();
        Raylib.CloseWindow();
        _bench.Dispose();
    }

    [Benchmark(Baseline = true)]
    public unsafe void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var (texture, source, dest, tint) in _quads) Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
        foreach (var (utf8, first, at, size, tint) in _lines)
            fixed (byte* bytes = utf8)
                Raylib.DrawTextEx(_font.Font, (sbyte*)(bytes + first), at, size, _font.Spacing(size), tint);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void OurInterface()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _pass.Draw(_host, 540, 960);
        Raylib.EndDrawing();
    }
}
