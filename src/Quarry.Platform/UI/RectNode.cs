using System.Numerics;
using Quarry.Platform.Scene;
using Quarry.Platform.Storage;

namespace Quarry.Platform.UI;

/// <summary>
/// A rectangle of the screen interface, placed in its parent's rectangle (or the canvas). Anchors are fractions of the
/// parent: equal anchors pin a point, different ones stretch between two. <see cref="Size"/> is the size beyond the
/// anchors' span, so pinned rectangles have exactly that size and stretched ones grow or shrink by it. The pivot sits
/// at the node's local position (x, y in canvas units) from the anchors' matching point; the node's local scale
/// scales the rectangle and everything under it about the pivot. Rotation is not used by the interface.
/// An object without a rectangle node is laid out as its parent: its widgets cover the parent's rectangle.
/// </summary>
public sealed class RectNode : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f);
    public Vector2 Size { get; set; } = new(100);

    /// <summary>The node's local scale: what scale tweens pop, and what saved interface state brings back.</summary>
    // Transient: content sets it through the object's "scale", and copies carry it with the node.
    [Kept, Transient]
    public Vector3 LocalScale
    {
        get => Node.LocalScale;
        set => Node.LocalScale = value;
    }

    /// <summary>
    /// Whether presses on this rectangle and everything under it reach the interface. A panel on its way out (shrinking
    /// before it is switched off) turns this off, so a finger put down on it already reaches the world.
    /// </summary>
    public bool ReceivesPointer { get; set; } = true;

    /// <summary>The rectangle in screen pixels (origin bottom-left, y up) at the last layout.</summary>
    public UIRect ScreenRect { get; private set; }

    internal UIFrame Layout(in UIFrame parent)
    {
        var area = parent.Local;
        var anchorMin = area.Min + AnchorMin * area.Size;
        var anchorMax = area.Min + AnchorMax * area.Size;
        var size = anchorMax - anchorMin + Size;
        var local = Node.LocalPosition;
        var pivot = Vector2.Lerp(anchorMin, anchorMax, Pivot) + new Vector2(local.X, local.Y);
        var scale = Node.LocalScale;
        var frame = parent.Child(new UIRect(pivot - Pivot * size, size), pivot, new Vector2(scale.X, scale.Y));
        ScreenRect = frame.ScreenRect;
        return frame;
    }
}
