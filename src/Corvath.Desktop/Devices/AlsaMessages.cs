using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Corvath.Desktop.Devices;

/// <summary>
/// On Linux the sound library prints every failed probe of its configuration to standard error (a machine without a
/// sound card gets pages of them at start-up). The game reports a missing device itself in one log line, so the
/// library's own messages are dropped. Does nothing where that library is not present.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool s_done;

    public static void Silence()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The library's handler takes a format and variable arguments after these; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
