using System.Reflection;
using System.Runtime.InteropServices;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap: stencil, depth comparison, colour and depth write masks, polygon offset,
/// and a framebuffer blit (raylib's own takes no rectangle). All but the blit are OpenGL 1.x entry points, exported by
/// the system GL library itself (libGL.so.1 on Linux and the BSDs, opengl32.dll on Windows, the OpenGL framework on
/// macOS), so no loader is needed: they act on whatever context is current, which is raylib's. Flush raylib's batch
/// (<c>Rlgl.DrawRenderBatchActive</c>) before changing state, and put the state back after, since raylib assumes its own.
/// </summary>
internal static unsafe partial class SystemGl
{
    private const string Library = "quarry-system-gl";

    public const int DepthTest = 0x0B71;
    public const int StencilTest = 0x0B90;
    public const int PolygonOffsetFill = 0x8037;
    public const int DepthFuncQuery = 0x0B74;
    public const int StencilBufferBit = 0x0400;
    public const int DepthBufferBit = 0x0100;
    public const int StencilIndex = 0x1901;
    public const int UnsignedByte = 0x1401;
    public const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const int Nearest = 0x2600;

    public const int Never = 0x0200, Less = 0x0201, Equal = 0x0202, LessEqual = 0x0203;
    public const int Greater = 0x0204, NotEqual = 0x0205, GreaterEqual = 0x0206, Always = 0x0207;
    public const int Keep = 0x1E00, Replace = 0x1E01;

    static SystemGl() => NativeLibrary.SetDllImportResolver(typeof(SystemGl).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "glEnable")] public static partial void Enable(int capability);
    [LibraryImport(Library, EntryPoint = "glDisable")] public static partial void Disable(int capability);
    [LibraryImport(Library, EntryPoint = "glDepthFunc")] public static partial void DepthFunc(int function);
    [LibraryImport(Library, EntryPoint = "glDepthMask")] public static partial void DepthMask(byte write);
    [LibraryImport(Library, EntryPoint = "glColorMask")] public static partial void ColorMask(byte red, byte green, byte blue, byte alpha);
    [LibraryImport(Library, EntryPoint = "glStencilFunc")] public static partial void StencilFunc(int function, int reference, uint mask);
    [LibraryImport(Library, EntryPoint = "glStencilOp")] public static partial void StencilOp(int stencilFail, int depthFail, int pass);
    [LibraryImport(Library, EntryPoint = "glStencilMask")] public static partial void StencilMask(uint mask);
    [LibraryImport(Library, EntryPoint = "glClearStencil")] public static partial void ClearStencil(int value);
    [LibraryImport(Library, EntryPoint = "glClear")] public static partial void Clear(int mask);
    [LibraryImport(Library, EntryPoint = "glPolygonOffset")] public static partial void PolygonOffset(float factor, float units);
    [LibraryImport(Library, EntryPoint = "glGetIntegerv")] public static unsafe partial void GetIntegerv(int name, int* value);
    [LibraryImport(Library, EntryPoint = "glReadPixels")] public static unsafe partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    private static bool _blitLooked;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    /// <summary>
    /// glBlitFramebuffer (OpenGL 3.0), where the system library hands it out: exported beside the 1.x calls on Linux,
    /// the BSDs and macOS, asked of the current context on Windows. Null where it is not found; callers then do without.
    /// </summary>
    public static bool CanBlit
    {
        get
        {
            if (!_blitLooked)
            {
                _blitLooked = true;
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)FindEntry("glBlitFramebuffer");
            }
            return _blitFramebuffer != null;
        }
    }

    /// <summary>Copies a rectangle between the bound read and draw framebuffers; only when <see cref="CanBlit"/>.</summary>
    public static void BlitFramebuffer(int x, int y, int width, int height, int mask) =>
        _blitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, mask, Nearest);

    private static IntPtr FindEntry(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            var address = GetProcAddressWindows(name);
            // wglGetProcAddress answers 1, 2, 3 or -1 for some failures.
            return address is 0 or 1 or 2 or 3 or -1 ? 0 : address;
        }
        var library = Resolve(Library, typeof(SystemGl).Assembly, null);
        return library != 0 && NativeLibrary.TryGetExport(library, name, out var entry) ? entry : 0;
    }

    [LibraryImport(Library, EntryPoint = "wglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GetProcAddressWindows(string name);

    /// <summary>The GL comparison for a material's comparison code; 0 (disabled) has none.</summary>
    public static int Comparison(Platform.Graphics.CompareFunction code) => code switch
    {
        Platform.Graphics.CompareFunction.Never => Never,
        Platform.Graphics.CompareFunction.Less => Less,
        Platform.Graphics.CompareFunction.Equal => Equal,
        Platform.Graphics.CompareFunction.LessEqual => LessEqual,
        Platform.Graphics.CompareFunction.Greater => Greater,
        Platform.Graphics.CompareFunction.NotEqual => NotEqual,
        Platform.Graphics.CompareFunction.GreaterEqual => GreaterEqual,
        _ => Always,
    };
}
