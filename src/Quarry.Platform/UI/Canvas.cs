using System.Numerics;
using Quarry.Platform.Scene;

namespace Quarry.Platform.UI;

/// <summary>
/// The root of a screen interface. Layout happens in canvas units: the reference resolution (1080 x 1920, portrait)
/// always fits the window with its aspect kept, and whatever room the window has beyond it widens (or heightens) the
/// canvas, so anchored widgets stay at the window's edges. Canvases draw in <see cref="SortOrder"/>, then in the order
/// they became active (scene order at load); within a canvas, parents draw before children and siblings in order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1;

    /// <summary>The canvas size in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; } = DefaultReferenceResolution;

    /// <summary>Pixels per canvas unit that fit the reference box into the screen with its aspect kept.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
    }

    protected internal override void OnEnable() => Scene.GetSystem<UISystem>().Add(this);
    protected internal override void OnDisable() => Scene.FindSystem<UISystem>()?.Remove(this);
}
