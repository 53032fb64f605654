using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Throng.Engine.Desktop;

/// <summary>
/// The Linux sound library prints every failed probe of a missing sound card straight to the
/// terminal. The game says once, in its log, that it runs silent; the library's own chatter is
/// turned off before the device is looked for.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private const string Library = "libasound.so.2";

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(Library, out var handle))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(handle, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
        }

        // The library stays loaded: the audio backend opens the same one and keeps the handler.
    }

    // The handler is variadic in C; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
