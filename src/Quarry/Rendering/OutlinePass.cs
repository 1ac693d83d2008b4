using System.Numerics;
using Quarry.Platform.Graphics;
using Raylib_cs;
using Material = Quarry.Platform.Graphics.Material;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws the outline materials ("OutlineMask" and "OutlineFill" shaders) after the rest of the 3D scene, so their
/// depth tests compare against everything else. Draws are grouped per outline, by its mask material: a group's masks
/// write the group's own value into the stencil where the object's surface passes the mask's "_ZTest", then its fills
/// draw the extruded band in "_OutlineColor" wherever the stencil does not hold that value and the fill's "_ZTest"
/// passes. One outline's silhouette therefore never hides another's band. <see cref="BeginFrame"/> clears the stencil
/// with the depth at the start of the frame. Needs a stencil buffer: the window gets GLFW's default of 8 bits;
/// <see cref="HasStencil"/> says whether it came, and without it nothing is drawn.
/// </summary>
internal sealed unsafe class OutlinePass : IDisposable
{
    public const string MaskShader = "OutlineMask";
    public const string FillShader = "OutlineFill";
    private const string ZTest = "_ZTest";
    private const string Width = "_OutlineWidth";
    private const string Color = "_OutlineColor";

    private readonly record struct OutlineDraw(Raylib_cs.Mesh Mesh, Material Material, Matrix4x4 Model);

    private sealed class Group
    {
        public Material Mask = null!;
        public readonly List<OutlineDraw> Masks = new();
        public readonly List<OutlineDraw> Fills = new();
    }

    private readonly OutlineShaders _shaders = new();
    private readonly List<Group> _groups = new();
    private int _groupCount;
    private Group? _current;
    private readonly int _restoreDepthFunc;

    public OutlinePass()
    {
        int depthFunc;
        SystemGl.GetIntegerv(SystemGl.DepthFuncQuery, &depthFunc);
        _restoreDepthFunc = depthFunc;
        HasStencil = ProbeStencil();
    }

    /// <summary>False when the window came without a stencil buffer; outlines are then left out.</summary>
    public bool HasStencil { get; }

    public int DrawCalls { get; private set; }

    public static bool Handles(Material material) => material.ShaderName is MaskShader or FillShader;

    /// <summary>
    /// Clears the stencil with the depth, right after the frame's first clear: a combined clear of the two is nearly
    /// free, where a stencil clear on its own in mid-frame has to rewrite the whole buffer around the depth.
    /// </summary>
    public void BeginFrame()
    {
        if (!HasStencil) return;
        SystemGl.StencilMask(0xFF);
        SystemGl.ClearStencil(0);
        SystemGl.Clear(SystemGl.DepthBufferBit | SystemGl.StencilBufferBit);
    }

    /// <summary>Forgets last frame's draws; call before the renderers are collected.</summary>
    public void Clear()
    {
        for (int i = 0; i < _groupCount; i++)
        {
            _groups[i].Masks.Clear();
            _groups[i].Fills.Clear();
        }
        _groupCount = 0;
        _current = null;
    }

    /// <summary>Takes one outline draw. A renderer lists its mask before its fill, so a fill joins the group of the
    /// mask seen last.</summary>
    public void Add(Raylib_cs.Mesh mesh, Material material, Matrix4x4 model)
    {
        var draw = new OutlineDraw(mesh, material, Matrix4x4.Transpose(model));
        if (material.ShaderName == MaskShader)
        {
            _current = GroupOf(material);
            _current.Masks.Add(draw);
        }
        else (_current ?? GroupOf(material)).Fills.Add(draw);
    }

    /// <summary>Draws every group, in raylib's 3D mode with the scene's depth already in place.</summary>
    public void Draw(int width, int height)
    {
        DrawCalls = 0;
        if (_groupCount == 0 || !HasStencil) return;
        Rlgl.DrawRenderBatchActive();
        _shaders.SetViewport(width, height);
        Rlgl.DisableBackfaceCulling();
        SystemGl.DepthMask(0);
        SystemGl.StencilMask(0xFF);
        SystemGl.Enable(SystemGl.StencilTest);
        for (int g = 0; g < _groupCount; g++)
        {
            var group = _groups[g];
            int mark = g % 255 + 1;

            // Masks: a hair nearer than the surface, so a mask testing less-or-equal passes on the surface it marks.
            SystemGl.ColorMask(0, 0, 0, 0);
            SystemGl.StencilFunc(SystemGl.Always, mark, 0xFF);
            SystemGl.StencilOp(SystemGl.Keep, SystemGl.Keep, SystemGl.Replace);
            SystemGl.Enable(SystemGl.PolygonOffsetFill);
            SystemGl.PolygonOffset(-1f, -2f);
            Material? set = null;
            foreach (var draw in group.Masks)
            {
                if (!ReferenceEquals(set, draw.Material)) SetDepthTest(set = draw.Material);
                Raylib.DrawMesh(draw.Mesh, _shaders.Mask, draw.Model);
                DrawCalls++;
            }
            SystemGl.Disable(SystemGl.PolygonOffsetFill);

            SystemGl.ColorMask(1, 1, 1, 1);
            SystemGl.StencilFunc(SystemGl.NotEqual, mark, 0xFF);
            SystemGl.StencilOp(SystemGl.Keep, SystemGl.Keep, SystemGl.Keep);
            set = null;
            foreach (var draw in group.Fills)
            {
                if (!ReferenceEquals(set, draw.Material))
                {
                    SetDepthTest(set = draw.Material);
                    _shaders.SetFill(draw.Material.GetFloat(Width), FrameLighting.Rgba(draw.Material.GetColor(Color)));
                }
                Raylib.DrawMesh(draw.Mesh, _shaders.Fill, draw.Model);
                DrawCalls++;
            }
        }
        SystemGl.Disable(SystemGl.StencilTest);
        SystemGl.Enable(SystemGl.DepthTest);
        SystemGl.DepthFunc(_restoreDepthFunc);
        SystemGl.DepthMask(1);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _shaders.Dispose();

    private Group GroupOf(Material key)
    {
        for (int i = 0; i < _groupCount; i++)
            if (ReferenceEquals(_groups[i].Mask, key)) return _groups[i];
        if (_groupCount == _groups.Count) _groups.Add(new Group());
        var group = _groups[_groupCount++];
        group.Mask = key;
        return group;
    }

    // "_ZTest" holds a comparison code; 0 switches the depth test off, so everything passes. With depth writes off,
    // "always" is the same as no test, which spares reading the depth at all.
    private static void SetDepthTest(Material material)
    {
        var code = material.TryGetFloat(ZTest, out var value) ? (CompareFunction)(int)value : CompareFunction.Always;
        if (code is CompareFunction.Disabled or CompareFunction.Always)
        {
            SystemGl.Disable(SystemGl.DepthTest);
            return;
        }
        SystemGl.Enable(SystemGl.DepthTest);
        SystemGl.DepthFunc(SystemGl.Comparison(code));
    }

    // Clears the stencil to a pattern and reads one pixel back: without a stencil buffer it reads as 0.
    private static bool ProbeStencil()
    {
        int read = 0;
        SystemGl.StencilMask(0xFF);
        SystemGl.ClearStencil(0x5A);
        SystemGl.Clear(SystemGl.StencilBufferBit);
        SystemGl.ReadPixels(0, 0, 1, 1, SystemGl.StencilIndex, SystemGl.UnsignedByte, &read);
        SystemGl.ClearStencil(0);
        SystemGl.Clear(SystemGl.StencilBufferBit);
        return (read & 0xFF) == 0x5A;
    }
}
