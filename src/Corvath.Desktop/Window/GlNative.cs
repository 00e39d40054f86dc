using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>The one OpenGL call raylib does not wrap: clearing depth alone, for cameras drawn over others.</summary>
internal static class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static readonly unsafe delegate* unmanaged<uint, void> GlClear = Resolve();

    private static unsafe delegate* unmanaged<uint, void> Resolve()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
                return (delegate* unmanaged<uint, void>)fn;
        return null;
    }

    public static unsafe void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlClear != null) GlClear(DepthBufferBit);
        else Rlgl.ClearScreenBuffers(); // without the entry point, clear colour too rather than draw through the world
    }
}
