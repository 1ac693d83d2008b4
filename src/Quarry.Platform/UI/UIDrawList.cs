/*
 * Collects a frame's quads, triangles and text lines as commands in paint order, with triangle
 * corners in a shared vertex array and world-space text in a list of its own. A build starts with
 * Clear and ScreenSize, which the layout walk reads to flip y. The add methods then append,
 * dropping empty items, and Batch regroups the commands by texture, relying on each command's Rect
 * to tell what overlaps.
 */
using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Sprites;

namespace Quarry.Platform.UI;

/// <summary>
/// What the screen interface paints this frame, as plain data, built by <see cref="UISystem.BuildDrawList"/>.
/// Reuse one list across frames: it grows to the largest frame and then allocates nothing.
/// </summary>
public sealed partial class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];
    private UIVertex[] _vertices = new UIVertex[64];
    private UIWorldText[] _worldTexts = new UIWorldText[8];
    /// <summary>
    /// Only entries below these counts belong to the current frame; those beyond are left from
    /// earlier ones.
    /// </summary>
    private int _commandCount, _vertexCount, _worldTextCount;

    public Vector2 ScreenSize { get; internal set; }
    /// <summary>
    /// Take the span after building: growth and Batch both replace the array behind it.
    /// </summary>
    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _commandCount);
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<UIWorldText> WorldTexts => _worldTexts.AsSpan(0, _worldTextCount);

    public void Clear()
    {
        _commandCount = _vertexCount = _worldTextCount = 0;
    }

    internal void AddQuad(Sprite? sprite, Color color, UIRect rect, UIRect uv)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Add(new UIDrawCommand { Kind = UIDrawKind.Quad, Sprite = sprite, Color = color, Rect = rect, Uv = uv });
    }

    /// <summary>Starts a triangle command; add its vertices with <see cref="AddVertex"/>, then call <see cref="EndTriangles"/>.</summary>
    internal int BeginTriangles() => _vertexCount;

    internal void AddVertex(Vector2 position, Vector2 uv)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new UIVertex(position, uv);
    }

    /// <summary>
    /// The command covers every vertex added since first, so two triangle commands must not be
    /// built interleaved. With first 6 and 12 vertices now stored, Count is 6.
    /// </summary>
    internal void EndTriangles(int first, Sprite? sprite, Color color)
    {
        if (_vertexCount == first) return;
        // The bounding box starts from a real vertex, since starting at zero would stretch it to
        // the screen's corner and make Batch see false overlaps.
        Vector2 min = _vertices[first].Position, max = min;
        for (int i = first + 1; i < _vertexCount; i++)
        {
            min = Vector2.Min(min, _vertices[i].Position);
            max = Vector2.Max(max, _vertices[i].Position);
        }
        Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Triangles, Sprite = sprite, Color = color, First = first, Count = _vertexCount - first,
            Rect = UIRect.FromCorners(min, max),
        });
    }

    /// <summary>
    /// The byte array is kept by reference, so its contents must stay unchanged until the line is
    /// painted.
    /// </summary>
    internal void AddText(byte[] utf8, in TextLine line, Vector2 position, float fontSize, float lineHeight, Color color)
    {
        if (line.Utf8Length == 0) return;
        Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Text, Color = color, Utf8 = utf8, First = line.Utf8Start, Count = line.Utf8Length,
            FontSize = fontSize, Position = position, Rect = new UIRect(position.X, position.Y, line.Width, lineHeight),
        });
    }

    internal void AddWorldText(in UIWorldText text)
    {
        if (text.Count == 0) return;
        if (_worldTextCount == _worldTexts.Length) Array.Resize(ref _worldTexts, _worldTexts.Length * 2);
        _worldTexts[_worldTextCount++] = text;
    }

    private void Add(in UIDrawCommand command)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount++] = command;
    }
}
