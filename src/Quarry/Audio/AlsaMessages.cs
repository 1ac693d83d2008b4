using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quarry.Desktop.Audio;

/// <summary>
/// On Linux the sound library behind raylib asks ALSA for a device, and ALSA prints a screenful of errors to the
/// terminal on a machine without a sound card. While the device is opened its messages are sent nowhere; where ALSA
/// is not installed there is nothing to quiet.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static IDisposable Quiet()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            return Restore.Nothing;
        var set = (delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler;
        set((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        return new Restore(set);
    }

    // ALSA's handler takes a printf format and its arguments; the fixed ones are all it needs to be safely ignored.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    private sealed class Restore : IDisposable
    {
        public static readonly Restore Nothing = new(null);
        private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _set;

        public Restore(delegate* unmanaged[Cdecl]<IntPtr, int> set) => _set = set;

        // A null handler puts ALSA's own printing back.
        public void Dispose()
        {
            if (_set != null) _set(IntPtr.Zero);
        }
    }
}
