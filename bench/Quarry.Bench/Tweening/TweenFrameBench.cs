using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Platform.Graphics;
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
