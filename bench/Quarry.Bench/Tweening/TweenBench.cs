using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Bench.Tweening;

/// <summary>
/// One headless frame with 10,000 looping tweens of mixed kinds (moves, scales, both rotation modes, look-at, punch,
/// shake, jump, material colour and float, colour and number through delegates), each on its own object. Reported per tween; the target is 40 ns and no allocation.
/// Easings: the game's own mix (mostly the default quad-out, some back and bounce), or every curve in equal shares.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    private const int Count = 10_000;
    private static readonly Ease[] GameMix = [Ease.QuadOut, Ease.QuadOut, Ease.QuadOut, Ease.QuadOut, Ease.BackIn, Ease.BackOut, Ease.BounceOut];
    private static readonly Ease[] EveryCurve = Enum.GetValues<Ease>();
    private static readonly Material Shared = new("Rock");
    private BenchScene _scene = null!;

    [Params("game", "every curve")]
    public string Easings = "game";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        var tweens = _scene.Host.Scene.GetSystem<TweenSystem>();
        for (int i = 0; i < Count; i++)
        {
            var obj = _scene.Host.Scene.CreateObject("Tweened " + i);
            var node = obj.Node;
            node.Position = new Vector3(i % 100, 0, i / 100);
            var swatch = obj.AddComponent<Swatch>();
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [Shared];
            var target = new Vector3(i % 7, 3, i % 11);
            Tween tween = (i % 14) switch
            {
                0 => node.MoveTo(target, 1f),
                1 => node.MoveX(0f, 1f),
                2 => node.LocalMoveTo(target, 1f),
                3 => node.ScaleTo(new Vector3(2, 1, 2), 1f),
                4 => node.RotateTo(new Vector3(0, 270, 0), 1f),
                5 => node.LocalRotateTo(new Vector3(10, 200, 0), 1f, RotateMode.Shortest),
                6 => node.LookAtTween(target + Vector3.UnitZ, 1f),
                7 => node.PunchScale(new Vector3(0.5f, -0.5f, 0.5f), 1f),
                8 => node.ShakePosition(1f, 0.4f),
                9 => node.JumpTo(target, 15f, 1, 1f),
                10 => renderer.ColorTo(0, Color.Red, 1f),
                11 => renderer.FloatTo("_DissolveScale", 1f, 1f),
                12 => tweens.To(swatch.GetColor, swatch.SetColor, Color.Red, 1f, obj),
                _ => tweens.To(swatch.GetAmount, swatch.SetAmount, 1f, 1f, obj),
            };
            var easings = Easings == "game" ? GameMix : EveryCurve;
            tween.SetLoops(-1, (i & 1) == 0 ? LoopType.Yoyo : LoopType.Restart).SetEase(easings[i % easings.Length]);
        }
        _scene.Host.RunFrames(3);
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void Frame() => _scene.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

/// <summary>
/// The crane's aim: a new 0.75 s look-at tween every frame, earlier ones left to run out, so about ninety overlap.
/// One operation is one frame; an invocation plays 10 seconds at 120 frames per second. Target: no allocation.
/// </summary>
[MemoryDiagnoser]
public class CraneAimBench
{
    private const int Frames = 1200;
    private BenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        var crane = _scene.Host.Scene.CreateObject("Crane");
        var rotator = _scene.Host.Scene.CreateObject("Rotator", crane.Node);
        rotator.AddComponent<Aimer>();
        _scene.Host.RunFrames(Frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenSecondsOfAiming() => _scene.Host.RunFrames(Frames);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

/// <summary>
/// A rock struck every frame, the way the blades grind: two shakes whose completions move it back to rest, and a white
/// flash of both its materials whose completions fade them back. One operation is one frame. Target: no allocation.
/// </summary>
[MemoryDiagnoser]
public class RockHitBench
{
    private const int Frames = 1200;
    private BenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        var rock = _scene.Host.Scene.CreateObject("Rock");
        rock.AddComponent<MeshRenderer>().SharedMaterials = [new Material("Inside"), new Material("Outside")];
        rock.AddComponent<Grinder>();
        _scene.Host.RunFrames(Frames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenSecondsOfHits() => _scene.Host.RunFrames(Frames);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}

internal sealed class BenchScene : IDisposable
{
    private readonly string _root;

    public BenchScene()
    {
        _root = Directory.CreateTempSubdirectory("quarry-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "empty.json"), """{ "objects": [] }""");
        Host = new GameHost(new HostOptions { ContentRoot = _root, ComponentAssemblies = [typeof(BenchScene).Assembly] });
        Host.LoadScene("empty");
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_root, recursive: true);
    }
}

public sealed class Swatch : Component
{
    public Color color = Color.White;
    public float amount;
    public readonly Func<Color> GetColor;
    public readonly Action<Color> SetColor;
    public readonly Func<float> GetAmount;
    public readonly Action<float> SetAmount;

    public Swatch()
    {
        GetColor = () => color;
        SetColor = c => color = c;
        GetAmount = () => amount;
        SetAmount = v => amount = v;
    }
}

/// <summary>Takes a hit every frame: shakes and flashes, with completions kept in fields as the game's rocks keep them.</summary>
public sealed class Grinder : Component
{
    private Vector3 _rest;
    private MeshRenderer _renderer = null!;
    private Action _moveBack = null!, _fadeInside = null!, _fadeOutside = null!;

    protected override void Start()
    {
        _rest = Node.Position;
        _renderer = GetComponent<MeshRenderer>()!;
        _moveBack = () => Node.MoveTo(_rest, 0.1f);
        _fadeInside = () => _renderer.ColorTo(0, Color.Black, 0.2f);
        _fadeOutside = () => _renderer.ColorTo(1, Color.Black, 0.2f);
    }

    protected override void Update()
    {
        Node.ShakePosition(0.1f, 0.4f, 10, 90).OnComplete(_moveBack);
        Node.ShakePosition(0.1f, 0.15f, 10, 90).OnComplete(_moveBack);
        _renderer.ColorTo(0, Color.White, 0f).OnComplete(_fadeInside);
        _renderer.ColorTo(1, Color.White, 0f).OnComplete(_fadeOutside);
    }
}

/// <summary>Aims at a rock that wanders around the crane, and every few seconds has none and turns back to rest.</summary>
public sealed class Aimer : Component
{
    protected override void Update()
    {
        float t = Time.Time;
        if ((int)(t / 3f) % 4 == 3)
            Node.LocalRotateTo(Vector3.Zero, 0.2f, RotateMode.Shortest);
        else
            Node.LookAtTween(new Vector3(MathF.Cos(t) * 8f, 1f, MathF.Sin(t) * 8f), 0.75f);
    }
}
