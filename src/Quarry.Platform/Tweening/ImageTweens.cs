using Quarry.Platform.Graphics;
using Quarry.Platform.UI;

namespace Quarry.Platform.Tweening;

/// <summary>Tweens of interface images. A tween stops quietly when the image's object is destroyed; starting one allocates nothing.</summary>
public static class ImageTweens
{
    public static Tween ColorTo(this Image image, Color color, float duration)
    {
        var state = image.Scene.GetSystem<TweenSystem>().Start(TweenKind.ImageColor, null, image.Object, duration);
        var from = image.Color;
        state.Target = image;
        state.From = new(from.R, from.G, from.B, from.A);
        state.To = new(color.R, color.G, color.B, color.A);
        return new Tween(state);
    }
}
