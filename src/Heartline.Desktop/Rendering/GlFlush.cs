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
        if (!resolved)
        {
            resolved = true;
            flush = (delegate* unmanaged<void>)GlProcs.Find("glFlush");
        }
        if (flush != null) flush();
    }

    /// <summary>
    /// Where a frame's opaque draws are split: a few parts keep the rasteriser busy while the rest is sent;
    /// more parts cost more than they overlap (measured on llvmpipe), and a light frame is not split at all.
    /// </summary>
    public struct Schedule
    {
        public const int Parts = 3, MinPartTriangles = 6000;
        private readonly int part;
        private int sent;

        public Schedule(int frameTriangles) =>
            part = frameTriangles < 2 * MinPartTriangles ? int.MaxValue : (frameTriangles + Parts - 1) / Parts;

        /// <summary>Counts a draw of this many triangles; true when a flush should go before it.</summary>
        public bool FlushBefore(int triangles)
        {
            bool flush = sent >= part;
            if (flush) sent = 0;
            sent += triangles;
            return flush;
        }
    }
}
