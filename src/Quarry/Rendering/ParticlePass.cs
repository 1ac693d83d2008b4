using System.Numerics;
using Quarry.Platform.Graphics;
using Quarry.Platform.Graphics.Particles;
using Quarry.Platform.Hosting;
using Raylib_cs;
using Camera = Quarry.Platform.Graphics.Camera;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws the world's particles as quads that face the camera, after the 3D scene: tested against its depth so rock
/// hides sparks behind it, but writing none, so particles do not hide one another. Screen-space emitters draw with
/// the interface instead.
/// </summary>
internal sealed class ParticlePass(SpriteTextures textures) : IOverlayPass
{
    public void Draw(GameHost host, int width, int height)
    {
        var scene = host.Scene;
        if (scene?.FindSystem<ParticleSystem>() is not { Emitters.Count: > 0 } particles) return;
        if (Camera.Main(scene) is not { } camera || width <= 0 || height <= 0) return;

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix((float)width / height)));
        // Drawn from where the picture was, or the sparks would lag the rock between physics steps.
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.DrawnViewMatrix));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = camera.Node.Right;
        var up = camera.Node.Up;
        var emitters = particles.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if (emitter.ScreenSpace || emitter.Particles.IsEmpty) continue;
            DrawEmitter(emitter, textures.Get(emitter.Sprite), right, up);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private static void DrawEmitter(ParticleEmitter emitter, Texture2D texture, Vector3 right, Vector3 up)
    {
        var live = emitter.Particles;
        Rlgl.CheckRenderBatchLimit(live.Length * 4);
        // The texture after Begin: a change of draw mode starts a new batch entry with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        foreach (ref readonly var p in live)
        {
            var color = InterfacePass.ToRaylib(p.Color);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            var half = p.Size / 2f;
            Corner(p.Position - right * half + up * half, 0, 0);
            Corner(p.Position - right * half - up * half, 0, 1);
            Corner(p.Position + right * half - up * half, 1, 1);
            Corner(p.Position + right * half + up * half, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(at.X, at.Y, at.Z);
    }
}
