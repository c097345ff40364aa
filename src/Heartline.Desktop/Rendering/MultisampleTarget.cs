using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// A 4× multisampled colour and depth buffer the size of the window, resolved into the window at the end
/// of a frame: what a window opened with multisampling draws into. The window itself has none (the game
/// smooths its edges its own way), so --stats gives its plain raylib loop this one.
/// </summary>
public sealed unsafe class MultisampleTarget : IDisposable
{
    private const int Renderbuffer = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6, ReadFramebuffer = 0x8CA8,
        DrawFramebuffer = 0x8CA9, ColorBit = 0x4000, Nearest = 0x2600;
    public const int Samples = 4;
    private readonly delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit;
    private readonly uint framebuffer, color, depth;
    private readonly int width, height;

    private MultisampleTarget(int width, int height, uint framebuffer, uint color, uint depth,
        delegate* unmanaged<int, uint*, void> deleteRenderbuffers, delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blit)
    {
        this.width = width; this.height = height;
        this.framebuffer = framebuffer; this.color = color; this.depth = depth;
        this.deleteRenderbuffers = deleteRenderbuffers; this.blit = blit;
    }

    /// <summary>Null where the GL entries are not found or the driver refuses the buffers.</summary>
    public static MultisampleTarget? TryCreate(int width, int height)
    {
        var gen = (delegate* unmanaged<int, uint*, void>)GlProcs.Find("glGenRenderbuffers");
        var bind = (delegate* unmanaged<int, uint, void>)GlProcs.Find("glBindRenderbuffer");
        var storage = (delegate* unmanaged<int, int, int, int, int, void>)GlProcs.Find("glRenderbufferStorageMultisample");
        var delete = (delegate* unmanaged<int, uint*, void>)GlProcs.Find("glDeleteRenderbuffers");
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlProcs.Find("glBlitFramebuffer");
        if (gen == null || bind == null || storage == null || delete == null || blit == null) return null;
        Rlgl.DrawRenderBatchActive();
        uint* ids = stackalloc uint[2];
        gen(2, ids);
        bind(Renderbuffer, ids[0]);
        storage(Renderbuffer, Samples, Rgba8, width, height);
        bind(Renderbuffer, ids[1]);
        storage(Renderbuffer, Samples, Depth24, width, height);
        bind(Renderbuffer, 0);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(fbo, ids[0], FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(fbo, ids[1], FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new MultisampleTarget(width, height, fbo, ids[0], ids[1], delete, blit);
        if (complete) return target;
        target.Dispose();
        return null;
    }

    /// <summary>Draws go here from now on (between BeginDrawing and the resolve).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
    }

    /// <summary>Resolves the samples into the window and draws there again.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        blit(0, 0, width, height, 0, 0, width, height, ColorBit, Nearest);
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.UnloadFramebuffer(framebuffer);
        uint* ids = stackalloc uint[2];
        ids[0] = color; ids[1] = depth;
        deleteRenderbuffers(2, ids);
    }
}
