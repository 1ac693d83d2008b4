using Quarry.Platform.Graphics;

namespace Quarry.Platform.Tweening;

/// <summary>
/// Tweens of a renderer's materials. They work on the renderer's own copies (made on first use, as reading
/// <see cref="Renderer.Material"/> does), so other objects that share the material keep their look. A tween stops
/// quietly when the renderer's object is destroyed. Starting one allocates nothing once the copies exist.
/// </summary>
public static class RendererTweens
{
    /// <summary>Tweens the main colour of material slot <paramref name="materialIndex"/>.</summary>
    public static Tween ColorTo(this Renderer renderer, int materialIndex, Color color, float duration)
    {
        var material = OwnMaterial(renderer, materialIndex);
        var state = renderer.Scene.GetSystem<TweenSystem>().Start(TweenKind.MaterialColor, null, renderer.Object, duration);
        var from = material.Color;
        state.Target = material;
        state.From = new(from.R, from.G, from.B, from.A);
        state.To = new(color.R, color.G, color.B, color.A);
        return new Tween(state);
    }

    /// <summary>Tweens a named float property (such as "_DissolveScale") of material slot <paramref name="materialIndex"/>;
    /// a property the material lacks starts from 0.</summary>
    public static Tween FloatTo(this Renderer renderer, string property, float value, float duration, int materialIndex = 0)
    {
        var material = OwnMaterial(renderer, materialIndex);
        var state = renderer.Scene.GetSystem<TweenSystem>().Start(TweenKind.MaterialFloat, null, renderer.Object, duration);
        state.Target = material;
        state.Property = property;
        state.From = new(material.GetFloat(property), 0f, 0f, 0f);
        state.To = new(value, 0f, 0f, 0f);
        return new Tween(state);
    }

    private static Material OwnMaterial(Renderer renderer, int index)
    {
        if ((uint)index >= (uint)renderer.MaterialCount)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"'{renderer.Object.Path}' has {renderer.MaterialCount} materials, so there is no material {index}");
        // Reading the own first material makes the renderer's own copies of every slot, once.
        _ = renderer.Material;
        return renderer.GetDrawMaterial(index);
    }
}
