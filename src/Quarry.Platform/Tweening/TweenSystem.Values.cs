using Quarry.Platform.Graphics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.Tweening;

// Tweens of any value through a getter and a setter, and plain delays.
public sealed partial class TweenSystem
{
    /// <summary>
    /// Tweens a colour from what <paramref name="getter"/> reads now to <paramref name="end"/>, writing it through
    /// <paramref name="setter"/> every update. With an <paramref name="owner"/>, the tween stops quietly once that
    /// object is destroyed. The setter is called every frame: keep it in a field when tweens start often, since a
    /// lambda that captures allocates each time it is made.
    /// </summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration, SceneObject? owner = null)
    {
        var state = Start(TweenKind.Color, null, owner, duration);
        var from = getter();
        state.From = new(from.R, from.G, from.B, from.A);
        state.To = new(end.R, end.G, end.B, end.A);
        state.Setter = setter;
        return new Tween(state);
    }

    /// <summary>Tweens a number through a getter and a setter; see the colour overload.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float end, float duration, SceneObject? owner = null)
    {
        var state = Start(TweenKind.Float, null, owner, duration);
        state.From = new(getter(), 0, 0, 0);
        state.To = new(end, 0, 0, 0);
        state.Setter = setter;
        return new Tween(state);
    }

    /// <summary>Waits <paramref name="duration"/> seconds of scaled time; give it a completion. It belongs to no object.</summary>
    public Tween Delay(float duration) => new(Start(TweenKind.Delay, null, null, duration));
}
