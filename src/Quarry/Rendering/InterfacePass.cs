using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Hosting;
using Quarry.Platform.UI;
using Raylib_cs;
using Color = Quarry.Platform.Graphics.Color;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Paints the scene's screen interface over the 3D picture: the platform lays it out and lists what to draw, in
/// window pixels and in order; this pass only turns each entry into raylib calls. World-space labels are projected
/// through the main camera and sized by their distance.
/// </summary>
internal sealed class InterfacePass : IOverlayPass
{
    private readonly UIDrawList _list = new();
    private readonly SpriteTextures _textures;
    private readonly InterfaceFont _font;

    public InterfacePass(SpriteTextures textures, InterfaceFont font)
    {
        _textures = textures;
        _font = font;
    }

    public void Draw(GameHost host, int width, int height)
    {
        var scene = host.Scene;
        if (scene?.FindSystem<UISystem>() is not { } ui) return;
        ui.BuildDrawList(_list, _font);
        // Labels in the world lie under the screen interface.
        if (_list.WorldTexts.Length > 0 && Camera.Main(scene) is { } camera) DrawWorldTexts(camera, height);
        var vertices = _list.Vertices;
        foreach (ref readonly var command in _list.Commands)
        {
            switch (command.Kind)
            {
                case UIDrawKind.Quad: DrawQuad(command); break;
                case UIDrawKind.Triangles: DrawTriangles(command, vertices.Slice(command.First, command.Count)); break;
                case UIDrawKind.Text: DrawText(command.Utf8!, command.First, command.Position, command.FontSize, command.Color); break;
            }
        }
    }

    private void DrawQuad(in UIDrawCommand command)
    {
        var texture = _textures.Get(command.Sprite);
        var uv = command.Uv;
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var rect = command.Rect;
        Raylib.DrawTexturePro(texture, source, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, ToRaylib(command.Color));
    }

    private void DrawTriangles(in UIDrawCommand command, ReadOnlySpan<UIVertex> vertices)
    {
        var texture = _textures.Get(command.Sprite);
        var color = ToRaylib(command.Color);
        Rlgl.CheckRenderBatchLimit(vertices.Length);
        // The texture after Begin: a change of draw mode starts a new batch entry with the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var vertex in vertices)
        {
            Rlgl.TexCoord2f(vertex.Uv.X, vertex.Uv.Y);
            Rlgl.Vertex2f(vertex.Position.X, vertex.Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawText(byte[] utf8, int first, Vector2 position, float size, Color color)
    {
        fixed (byte* bytes = utf8)
            Raylib.DrawTextEx(_font.Font, (sbyte*)(bytes + first), position, size, _font.Spacing(size), ToRaylib(color));
    }

    // A line is Height world units tall where the label hangs; lines stack about that point.
    private void DrawWorldTexts(Camera camera, int height)
    {
        float focal = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        // Labels hang where the picture shows their objects: seen from the camera as drawn, not as last stepped.
        var viewProjection = camera.DrawnViewMatrix * camera.ProjectionMatrix(_list.ScreenSize.X / _list.ScreenSize.Y);
        foreach (ref readonly var text in _list.WorldTexts)
        {
            var screen = Camera.ToScreen(text.Position, viewProjection, _list.ScreenSize);
            if (screen.Z <= camera.NearClipPlane) continue;
            float size = text.Height * focal / screen.Z * height / 2f;
            if (size < 1) continue;
            float lineHeight = _font.LineHeight(size);
            float width = Measure(text, size);
            float top = _list.ScreenSize.Y - screen.Y - lineHeight * text.LineCount / 2f + lineHeight * text.Line;
            DrawText(text.Utf8, text.First, new Vector2(screen.X - width / 2f, top), size, text.Color);
        }
    }

    private unsafe float Measure(in UIWorldText text, float size)
    {
        fixed (byte* bytes = text.Utf8)
            return Raylib.MeasureTextEx(_font.Font, (sbyte*)(bytes + text.First), size, _font.Spacing(size)).X;
    }

    internal static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

}
