using System.Runtime.InteropServices;

namespace Heartline.Desktop.Rendering;

/// <summary>The OpenGL driver's own description (vendor, renderer, version), which raylib does not expose: for the log.</summary>
public static unsafe class GlInfo
{
    private const int Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"Mesa, llvmpipe (LLVM 15.0.6, 256 bits), 4.5 (Core Profile) Mesa 22.3.6"; "unknown" without a GL library. Needs the window's context current.</summary>
    public static string Describe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var f)) return "unknown";
        var get = (delegate* unmanaged<int, byte*>)f;
        static string Text(byte* s) => s == null ? "?" : Marshal.PtrToStringUTF8((IntPtr)s) ?? "?";
        return $"{Text(get(Vendor))}, {Text(get(Renderer))}, {Text(get(Version))}";
    }
}
