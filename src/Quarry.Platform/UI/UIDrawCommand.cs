using System.Numerics;
using System.Text;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;

namespace Quarry.Platform.UI;

public enum UIDrawKind : byte
{
    /// <summary>A sprite part (or a plain colour) stretched over <see cref="UIDrawCommand.Rect"/>.</summary>
    Quad,
    /// <summary>
    /// Triangles of <see cref="UIDrawList.Vertices"/>: <see cref="UIDrawCommand.Count"/> vertices from
    /// <see cref="UIDrawCommand.First"/>, each triangle counter-clockwise as seen on the screen.
    /// </summary>
    Triangles,
    /// <summary>One line of text: <see cref="UIDrawCommand.Count"/> UTF-8 bytes from <see cref="UIDrawCommand.First"/>, followed by a zero byte.</summary>
    Text,
}

/// <summary>
/// One thing to paint, in screen pixels with the origin at the top-left and y down, as renderers expect. The renderer
/// paints the commands in order, tinting by <see cref="Color"/>; a null sprite means plain colour.
/// </summary>
public readonly struct UIDrawCommand
{
    public UIDrawKind Kind { get; init; }
    public Sprite? Sprite { get; init; }
    public Color Color { get; init; }

    /// <summary>Quad: where it goes. Triangles and text: the box they lie in.</summary>
    public UIRect Rect { get; init; }

    /// <summary>Quad: the part of the sprite, in 0..1 from the sprite's top-left.</summary>
    public UIRect Uv { get; init; }

    public int First { get; init; }
    public int Count { get; init; }

    /// <summary>Text: the bytes the line lies in.</summary>
    public byte[]? Utf8 { get; init; }

    /// <summary>Text: font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Text: the top-left corner of the line.</summary>
    public Vector2 Position { get; init; }

    /// <summary>The text of a text command; allocates, for tests and tools.</summary>
    public string TextString => Utf8 is null ? "" : Encoding.UTF8.GetString(Utf8, First, Count);
}

/// <summary>A corner of a triangle, in screen pixels (y down), with its place on the sprite.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv);

/// <summary>
/// One line of world-space text: the renderer projects <see cref="Position"/>, sizes the text so a line is
/// <see cref="Height"/> world units tall, and stacks line <see cref="Line"/> of <see cref="LineCount"/> around the point.
/// </summary>
public readonly record struct UIWorldText(Vector3 Position, Color Color, float Height, byte[] Utf8, int First, int Count, int Line, int LineCount)
{
    public string TextString => Encoding.UTF8.GetString(Utf8, First, Count);
}
