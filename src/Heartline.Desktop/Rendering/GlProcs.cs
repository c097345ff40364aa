using System.Runtime.InteropServices;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// OpenGL entry points raylib does not expose. raylib's library keeps the pointers its loader found as
/// exported variables (glad_glName), which hold the right entry for the current context on every platform;
/// where a build does not export them, the GL library's own export is tried. Zero when neither has it.
/// Resolve only once a context is current.
/// </summary>
public static unsafe class GlProcs
{
    private static readonly Lazy<IntPtr> Raylib = new(() => Load(OperatingSystem.IsWindows() ? "raylib" : "libraylib"));
    private static readonly Lazy<IntPtr> Gl = new(() => Load(OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1"));

    public static IntPtr Find(string name)
    {
        if (Raylib.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Raylib.Value, "glad_" + name, out var slot))
        {
            var entry = *(IntPtr*)slot;
            if (entry != IntPtr.Zero) return entry;
        }
        return Gl.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Gl.Value, name, out var f) ? f : IntPtr.Zero;
    }

    private static IntPtr Load(string name)
    {
        // raylib's own library is found the way Raylib-cs finds it, beside the program under runtimes/
        if (NativeLibrary.TryLoad(name, typeof(Raylib_cs.Raylib).Assembly, null, out var handle)) return handle;
        return NativeLibrary.TryLoad(name, out handle) ? handle : IntPtr.Zero;
    }
}
