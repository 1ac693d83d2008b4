/*
 * Exercises colour and float tweens on a mesh renderer's materials. The constructor writes two
 * materials and a rock template that uses them, and the tests place one or two rocks from it.
 * FlashingRock drives the colour tests: Hit turns both slots white with zero-length tweens, whose
 * completions start the fades back. A second rock sharing the same materials shows whether a tween
 * leaked into the shared ones.
 */
using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;
using Quarry.Platform.Tweening;

namespace Quarry.Platform.Tests.Tweening;

public sealed class MaterialTweenTests : IDisposable
{
    private const float Frame = 1f / 120f;
    private readonly TestWorld _world = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so these assets are written to a fresh world
    /// before a scene refers to them. The slot order matters: slot 0 is inside, the one with
    /// _DissolveScale, and slot 1 is outside.
    /// </summary>
    public MaterialTweenTests() => _world
        .Write("materials/inside.json", """{ "name": "Inside", "color": "#804020", "floats": { "_DissolveScale": 0.25 } }""")
        .Write("materials/outside.json", """{ "name": "Outside", "color": "#206080" }""")
        .Write("templates/rock.json", """
            { "name": "Rock", "components": [
                { "type": "MeshFilter", "SharedMesh": { "asset": "primitives/cube" } },
                { "type": "MeshRenderer", "SharedMaterials": [ { "asset": "materials/inside.json" }, { "asset": "materials/outside.json" } ] },
                { "type": "FlashingRock" } ] }
            """);

    public void Dispose() => _world.Dispose();

    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B)
                    + MathF.Abs(expected.A - actual.A) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_hit_flashes_the_rocks_own_materials_white_and_fades_them_back_leaving_the_shared_ones_alone()
    {
        var host = _world.StartTweens("""[ { "id": "a", "name": "A", "template": "rock" }, { "id": "b", "name": "B", "template": "rock" } ]""");
        var a = host.Scene.FindById("a")!.GetComponent<FlashingRock>()!;
        var b = host.Scene.FindById("b")!.GetComponent<MeshRenderer>()!;
        var inside = b.SharedMaterials[0].Color;
        var outside = b.SharedMaterials[1].Color;
        // Runs Start on the rocks, which fills the fields that Hit reads; calling Hit earlier
        // would find no renderer.
        host.RunFrame(Frame);

        a.Hit();
        // The zero-length tweens land in this frame and their completions start the fades, but
        // those do not move until the next frame, so pure white can be seen here.
        host.RunFrame(Frame);
        var renderer = a.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.White, renderer.GetDrawMaterial(0).Color);
        Assert.Equal(Color.White, renderer.GetDrawMaterial(1).Color);

        // 24 frames of 1/120 s are the 0.2 s that the fades last.
        host.RunFrames(24, Frame);
        Near(inside, renderer.GetDrawMaterial(0).Color);
        Near(outside, renderer.GetDrawMaterial(1).Color);
        Assert.Equal(inside, b.GetDrawMaterial(0).Color);
        // The hit rock now draws with a material of its own, while its neighbour still draws with
        // another one in the shared colour.
        Assert.NotSame(b.GetDrawMaterial(0), renderer.GetDrawMaterial(0));
    }

    [Fact]
    public void A_float_property_tweens_on_the_renderers_own_material()
    {
        var host = _world.StartTweens("""[ { "id": "a", "name": "A", "template": "rock" }, { "id": "b", "name": "B", "template": "rock" } ]""");
        var a = host.Scene.FindById("a")!.GetComponent<MeshRenderer>()!;
        var b = host.Scene.FindById("b")!.GetComponent<MeshRenderer>()!;
        a.FloatTo("_DissolveScale", 1f, 0.5f).SetEase(Ease.Linear);

        host.RunFrames(30, Frame);
        // Half of 0.5 s has passed, so the value is 0.25 + 0.75 * 0.5 = 0.625.
        Assert.Equal(0.625f, a.GetDrawMaterial(0).GetFloat("_DissolveScale"), 4);
        host.RunFrames(30, Frame);

        Assert.Equal(1f, a.GetDrawMaterial(0).GetFloat("_DissolveScale"));
        Assert.Equal(0.25f, b.GetDrawMaterial(0).GetFloat("_DissolveScale"));
    }

    [Fact]
    public void A_broken_rock_stops_its_flash_quietly()
    {
        var host = _world.StartTweens("""[ { "id": "a", "name": "A", "template": "rock" } ]""");
        var errors = host.Errors();
        var rock = host.Scene.FindById("a")!.GetComponent<FlashingRock>()!;
        var renderer = rock.GetComponent<MeshRenderer>()!;
        host.RunFrame(Frame);
        rock.Hit();
        host.RunFrames(3, Frame);
        // One fade has started for each slot, and both are still running two frames into their 24.
        Assert.Equal(2, rock.fades);

        rock.Hit();
        // The second hit's white tweens are still waiting for an update when the rock goes. If
        // they completed anyway, fades would rise to 4.
        host.Scene.DestroyImmediate(rock.Object);
        // Read after the destruction, this part-faded colour must stay put for longer than the
        // fade would have needed.
        var left = renderer.GetDrawMaterial(0).Color;
        host.RunFrames(30, Frame);

        Assert.Empty(errors);
        Assert.Equal(2, rock.fades);
        Assert.Equal(left, renderer.GetDrawMaterial(0).Color);
    }

    [Fact]
    public void A_material_slot_the_renderer_lacks_is_refused_with_its_path()
    {
        var host = _world.StartTweens("""[ { "name": "Wall", "children": [ { "id": "a", "name": "A", "template": "rock" } ] } ]""");
        var renderer = host.Scene.FindById("a")!.GetComponent<MeshRenderer>()!;

        // The template fills slots 0 and 1, so index 2 is the first one out of range. It is
        // refused at the call, before any frame runs.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => renderer.ColorTo(2, Color.Red, 0.2f));
        Assert.Contains("Wall/A", e.Message);
        Assert.Contains("2 materials", e.Message);
    }
}

/// <summary>Flashes white on a hit and fades each material back to the colour it had at the start.</summary>
public sealed class FlashingRock : Component
{
    /// <summary>
    /// Counts fades started, one per slot, so a completed hit adds 2.
    /// </summary>
    public int fades;
    private Color _inside, _outside;
    private MeshRenderer _renderer = null!;
    private Action _fadeInside = null!, _fadeOutside = null!;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>()!;
        // The resting colours are read once, before any flash. Read at the time of a hit, they
        // could be a half-faded colour, and the rock would never get back to its own.
        _inside = _renderer.GetDrawMaterial(0).Color;
        _outside = _renderer.GetDrawMaterial(1).Color;
        // The callbacks are built once and handed out again on each hit; they go through the
        // fields, so they need Start to have run.
        _fadeInside = () => { fades++; _renderer.ColorTo(0, _inside, 0.2f); };
        _fadeOutside = () => { fades++; _renderer.ColorTo(1, _outside, 0.2f); };
    }

    public void Hit()
    {
        _renderer.ColorTo(0, Color.White, 0f).OnComplete(_fadeInside);
        _renderer.ColorTo(1, Color.White, 0f).OnComplete(_fadeOutside);
    }
}
