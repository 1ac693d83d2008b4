using System.Numerics;

namespace Quarry.Platform.UI;

/// <summary>
/// Where a rectangle node lies during layout: its rectangle in its parent's canvas units, and the mapping from those
/// units to screen pixels (origin bottom-left, y up). Scales compose down the hierarchy; positions stay in canvas units.
/// </summary>
internal readonly record struct UIFrame(UIRect Local, Vector2 Offset, Vector2 Scale)
{
    public Vector2 ToScreen(Vector2 local) => Offset + Scale * local;

    public UIRect ScreenRect => UIRect.FromCorners(ToScreen(Local.Min), ToScreen(Local.Max));

    /// <summary>A frame whose units are this one's, scaled by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public UIFrame Child(UIRect local, Vector2 pivot, Vector2 scale) =>
        new(local, Offset + Scale * pivot * (Vector2.One - scale), Scale * scale);
}
