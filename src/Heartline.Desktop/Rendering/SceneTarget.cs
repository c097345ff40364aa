using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// The 3D view is drawn into a texture of its own, then copied to the window through an edge-smoothing
/// pass: on a software rasteriser 4× multisampling costs about 40 % of a full-HD frame, the pass a small
/// part of that. The texture may be smaller than the window (<see cref="Scale"/>); the UI is drawn after,
/// at the window's full size, and stays sharp.
/// </summary>
public sealed class SceneTarget : IDisposable
{
    private RenderTexture2D texture;
    // at the window's size the pass reads texels as they are; a smaller view needs filtered reads to grow
    private readonly Shader exact, mark;
    private Shader scaled;
    private readonly int exactTexel, markTexel;
    private const int GlAlways = 0x0207, GlGreater = 0x0204, GlLessOrEqual = 0x0203;
    private readonly unsafe delegate* unmanaged<int, void> depthFunc;
    private int scaledTexel;
    /// <summary>The texture has the framebuffer's size: a texel a pixel.</summary>
    private bool fullSize;

    public SceneTarget()
    {
        exact = LitShader.Load("screen", "smooth", "EXACT");
        exactTexel = Raylib.GetShaderLocation(exact, "texel");
        mark = LitShader.Load("screen", "smooth", "MARK_EDGES");
        markTexel = Raylib.GetShaderLocation(mark, "texel");
        unsafe { depthFunc = (delegate* unmanaged<int, void>)GlProcs.Find("glDepthFunc"); }
    }

    /// <summary>The texture's size as a fraction of the window's (each side), 0.25 to 1.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Switch for measuring and comparing: off copies the view as it was drawn.</summary>
    public bool Smoothing { get; set; } = true;

    public int Width => texture.Texture.Width;
    public int Height => texture.Texture.Height;

    /// <summary>Starts drawing the 3D view into the texture, cleared to the colour given.</summary>
    public void Begin(int screenWidth, int screenHeight, Color clear)
    {
        float s = Math.Clamp(Scale, 0.25f, 1f);
        int w = Math.Max(1, (int)MathF.Round(screenWidth * s)), h = Math.Max(1, (int)MathF.Round(screenHeight * s));
        if (texture.Id == 0 || texture.Texture.Width != w || texture.Texture.Height != h)
        {
            if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
            texture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        }
        fullSize = w == screenWidth && h == screenHeight;
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(clear);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the view to the whole window, smoothed; opaque, so nothing under it blends in.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        if (texture.Id == 0) return;
        if (!fullSize && Smoothing) EnsureScaled();
        Copy(new Rectangle(0, 0, screenWidth, screenHeight), fullSize);
        // a software rasteriser shades the pass while the world texts and the UI are still being sent
        GlFlush.Now();
    }

    /// <summary>
    /// Compiles the pass for a view drawn smaller than the window and runs it once over a few pixels (a
    /// software rasteriser compiles its code at the first draw): the view first shrinks when a player's frames
    /// are already late, and the compile would land in one of those. For the unseen start-up frame.
    /// </summary>
    public void PrepareScaled()
    {
        if (texture.Id == 0 || !Smoothing) return;
        EnsureScaled();
        Copy(new Rectangle(0, 0, 8, 8), exactTexels: false);
    }

    private void EnsureScaled()
    {
        if (scaled.Id != 0) return;
        scaled = LitShader.Load("screen", "smooth");
        scaledTexel = Raylib.GetShaderLocation(scaled, "texel");
    }

    private void Copy(Rectangle to, bool exactTexels)
    {
        Rlgl.DisableColorBlend();
        if (!Smoothing) DrawView(to);
        else if (!exactTexels || !TwoPasses(to)) Draw(exactTexels ? exact : scaled, exactTexels ? exactTexel : scaledTexel, to);
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// The pass at the window's size in two: the view copied with its edges marked in the window's depth,
    /// then the blend drawn where marked. The second pass alone gives the same picture (it copies a pixel
    /// without an edge itself), so a window without depth only loses the saving.
    /// </summary>
    private unsafe bool TwoPasses(Rectangle to)
    {
        if (depthFunc == null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        depthFunc(GlAlways);
        Draw(mark, markTexel, to);
        Rlgl.DrawRenderBatchActive();
        depthFunc(GlGreater);
        Rlgl.DisableDepthMask();
        Draw(exact, exactTexel, to);
        Rlgl.DrawRenderBatchActive();
        // raylib's own state for 2D drawing
        depthFunc(GlLessOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        return true;
    }

    private void Draw(Shader shader, int texelAt, Rectangle to)
    {
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, texelAt, new System.Numerics.Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        DrawView(to);
        Raylib.EndShaderMode();
    }

    // render textures are stored bottom row first
    private void DrawView(Rectangle to) =>
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, Width, -Height), to, System.Numerics.Vector2.Zero, 0f, Color.White);

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
        Raylib.UnloadShader(exact);
        Raylib.UnloadShader(mark);
        if (scaled.Id != 0) Raylib.UnloadShader(scaled);
    }
}
