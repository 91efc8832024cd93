using System.Runtime.InteropServices;

namespace Homestead.Engine.Desktop;

/// <summary>Which OpenGL driver the window got; software rasterisers need the 3D picture drawn at a lower resolution.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The driver's renderer string, or "unknown GPU". Needs the window's context (main thread, after the window opened).</summary>
    public static string RendererName()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl)) return "unknown GPU";
        try
        {
            if (!NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return "unknown GPU";
            var getString = (delegate* unmanaged<uint, byte*>)fn;
            var s = getString(GlRenderer);
            return s == null ? "unknown GPU" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "unknown GPU";
        }
        finally { NativeLibrary.Free(gl); }
    }

    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);
}
