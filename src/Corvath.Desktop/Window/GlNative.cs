using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvath.Desktop.Window;

/// <summary>
/// The few OpenGL 1.x calls raylib does not wrap: clearing depth alone (cameras drawn over others) and pinning a
/// draw's depth to the far plane (the sky behind what is already drawn). Every GL library exports these.
/// </summary>
internal static unsafe class GlNative
{
    private const uint DepthBufferBit = 0x00000100, DepthFuncQuery = 0x0B74, LessOrEqual = 0x0203;
    private static readonly nint Lib = Load();
    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<double, double, void> GlDepthRange = (delegate* unmanaged<double, double, void>)Export("glDepthRange");
    private static readonly delegate* unmanaged<uint, void> GlDepthFunc = (delegate* unmanaged<uint, void>)Export("glDepthFunc");
    private static readonly delegate* unmanaged<uint, int*, void> GlGetIntegerv = (delegate* unmanaged<uint, int*, void>)Export("glGetIntegerv");

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var n in names)
            if (NativeLibrary.TryLoad(n, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) => Lib != 0 && NativeLibrary.TryGetExport(Lib, name, out var fn) ? fn : 0;

    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlClear != null) GlClear(DepthBufferBit);
        else Rlgl.ClearScreenBuffers(); // without the entry point, clear colour too rather than draw through the world
    }

    /// <summary>Whether draws can be pinned to the far plane (<see cref="BeginFarPlane"/>).</summary>
    public static bool HasFarPlane => GlDepthRange != null && GlDepthFunc != null && GlGetIntegerv != null;

    /// <summary>
    /// From here on draws land at the far plane with the depth test on and depth writes off, so they fill only the
    /// pixels nothing has been drawn on since the depth was cleared. Returns the depth test to restore.
    /// </summary>
    public static int BeginFarPlane()
    {
        Rlgl.DrawRenderBatchActive();
        int func;
        GlGetIntegerv(DepthFuncQuery, &func);
        GlDepthRange(1.0, 1.0);
        GlDepthFunc(LessOrEqual);
        return func;
    }

    public static void EndFarPlane(int depthFunc)
    {
        Rlgl.DrawRenderBatchActive();
        GlDepthRange(0.0, 1.0);
        GlDepthFunc((uint)depthFunc);
    }
}
