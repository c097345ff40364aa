using System.Runtime.InteropServices;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// glFlush, which raylib does not expose. A software rasteriser (Mesa's llvmpipe) shades nothing of a frame
/// until its commands are flushed, while the drawing thread itself transforms and bins every triangle, so a
/// frame costs both one after the other. Flushing part-way lets its rasteriser threads shade the first part
/// while the rest is still being sent. On a GPU a flush only hands the commands over a little early.
/// Where the GL library cannot be found it does nothing, which is how frames were drawn before.
/// </summary>
public static unsafe class GlFlush
{
    private static delegate* unmanaged<void> flush;
    private static bool resolved;

    /// <summary>Sends raylib's pending batch and everything before it to the driver, without waiting.</summary>
    public static void Now()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (!resolved) Resolve();
        if (flush != null) flush();
    }

    /// <summary>
    /// How many opaque triangles to send between flushes: a few parts per frame keep the rasteriser busy while
    /// the rest is sent; more parts cost more than they overlap, and a light frame is not split at all.
    /// </summary>
    public static int ChunkTriangles(int frameTriangles) =>
        frameTriangles < 2 * MinChunkTriangles ? int.MaxValue : frameTriangles / Parts + 1;

    public const int Parts = 3, MinChunkTriangles = 6000;

    private static void Resolve()
    {
        resolved = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
            flush = (delegate* unmanaged<void>)f;
    }
}
