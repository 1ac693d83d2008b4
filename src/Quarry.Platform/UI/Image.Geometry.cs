using System.Numerics;
using Quarry.Platform.Graphics;

namespace Quarry.Platform.UI;

// How sliced and filled images break into quads and triangles. Rectangles here are screen pixels, y down.
public sealed partial class Image
{
    private void EmitSliced(UIDrawList list, UIRect rect, Vector2 pixelsPerUnit, Color color)
    {
        var sprite = Sprite!;
        var b = sprite.Border; // left, bottom, right, top, in sprite pixels
        float left = b.X * pixelsPerUnit.X, right = b.Z * pixelsPerUnit.X;
        float top = b.W * pixelsPerUnit.Y, bottom = b.Y * pixelsPerUnit.Y;
        // A rectangle smaller than its borders shrinks them alike, so the corners meet instead of overlapping.
        if (left + right > rect.Width && left + right > 0) { float k = rect.Width / (left + right); left *= k; right *= k; }
        if (top + bottom > rect.Height && top + bottom > 0) { float k = rect.Height / (top + bottom); top *= k; bottom *= k; }

        Span<float> xs = [rect.X, rect.X + left, rect.X + rect.Width - right, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + top, rect.Y + rect.Height - bottom, rect.Y + rect.Height];
        Span<float> us = [0, b.X / sprite.Width, 1 - b.Z / sprite.Width, 1];
        Span<float> vs = [0, b.W / sprite.Height, 1 - b.Y / sprite.Height, 1];
        for (int row = 0; row < 3; row++)
        for (int column = 0; column < 3; column++)
        {
            if (row == 1 && column == 1 && !FillCenter) continue;
            list.AddQuad(sprite, color,
                new UIRect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]),
                new UIRect(us[column], vs[row], us[column + 1] - us[column], vs[row + 1] - vs[row]));
        }
    }

    private void EmitFilled(UIDrawList list, UIRect rect, Color color)
    {
        float f = _fillAmount;
        if (f <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal when FillOrigin == FillOrigin.Right:
                list.AddQuad(Sprite, color, rect with { X = rect.X + rect.Width * (1 - f), Width = rect.Width * f }, new UIRect(1 - f, 0, f, 1));
                break;
            case FillMethod.Horizontal:
                list.AddQuad(Sprite, color, rect with { Width = rect.Width * f }, new UIRect(0, 0, f, 1));
                break;
            case FillMethod.Vertical when FillOrigin == FillOrigin.Top:
                list.AddQuad(Sprite, color, rect with { Height = rect.Height * f }, new UIRect(0, 0, 1, f));
                break;
            case FillMethod.Vertical:
                list.AddQuad(Sprite, color, rect with { Y = rect.Y + rect.Height * (1 - f), Height = rect.Height * f }, new UIRect(0, 1 - f, 1, f));
                break;
            case FillMethod.Radial:
                EmitRadial(list, rect, color, f);
                break;
        }
    }

    /// <summary>
    /// A pie cut from the rectangle, turning from the origin edge by f of a full turn. Angles are taken on the unit
    /// square the sprite maps to, so an eighth of a turn from an edge always reaches a corner whatever the aspect.
    /// </summary>
    private void EmitRadial(UIDrawList list, UIRect rect, Color color, float f)
    {
        float start = FillOrigin switch
        {
            FillOrigin.Right => 0,
            FillOrigin.Left => MathF.PI,
            FillOrigin.Bottom => 1.5f * MathF.PI,
            _ => 0.5f * MathF.PI,
        };
        float turn = FillClockwise ? -1 : 1;
        float sweep = f * MathF.Tau;

        // The outline of the pie: the start edge, the corners it passes in turning order, the end edge.
        Span<Vector2> outline = stackalloc Vector2[6];
        Span<float> order = stackalloc float[6];
        int count = 0;
        outline[count] = OnSquare(start);
        order[count++] = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float angle = MathF.PI / 4 + corner * MathF.PI / 2;
            float along = Wrap(turn * (angle - start));
            if (along <= 0 || along >= sweep) continue;
            int at = count++;
            while (at > 1 && order[at - 1] > along) { outline[at] = outline[at - 1]; order[at] = order[at - 1]; at--; }
            outline[at] = new Vector2(MathF.Sign(MathF.Cos(angle)), MathF.Sign(MathF.Sin(angle)));
            order[at] = along;
        }
        outline[count++] = OnSquare(start + turn * sweep);

        // Triangles wind counter-clockwise as seen, as renderers' own quads do, whichever way the fill turns.
        int first = list.BeginTriangles();
        for (int i = 0; i + 1 < count; i++)
        {
            AddCorner(list, rect, Vector2.Zero);
            AddCorner(list, rect, FillClockwise ? outline[i + 1] : outline[i]);
            AddCorner(list, rect, FillClockwise ? outline[i] : outline[i + 1]);
        }
        list.EndTriangles(first, Sprite, color);
    }

    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0 ? angle + MathF.Tau : angle;
    }

    /// <summary>Where a ray from the centre at this angle leaves the square -1..1 (y up).</summary>
    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var p = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        // Snap the rounding of sin and cos so that a fill from an edge starts exactly on it.
        return new Vector2(MathF.Round(p.X, 5), MathF.Round(p.Y, 5));
    }

    private static void AddCorner(UIDrawList list, UIRect rect, Vector2 square)
    {
        var uv = new Vector2((square.X + 1) / 2, (1 - square.Y) / 2);
        list.AddVertex(new Vector2(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height), uv);
    }
}
