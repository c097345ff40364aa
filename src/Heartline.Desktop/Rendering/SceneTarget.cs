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
    private readonly Shader smooth;
    private readonly int texelLoc;

    public SceneTarget()
    {
        smooth = LitShader.Load("screen", "smooth");
        texelLoc = Raylib.GetShaderLocation(smooth, "texel");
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
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(clear);
    }

    public void End() => Raylib.EndTextureMode();

    /// <summary>Copies the view to the whole window, smoothed; opaque, so nothing under it blends in.</summary>
    public void Present(int screenWidth, int screenHeight)
    {
        if (texture.Id == 0) return;
        Rlgl.DisableColorBlend();
        if (Smoothing)
        {
            Raylib.BeginShaderMode(smooth);
            Raylib.SetShaderValue(smooth, texelLoc, new System.Numerics.Vector2(1f / Width, 1f / Height), ShaderUniformDataType.Vec2);
        }
        // render textures are stored bottom row first
        Raylib.DrawTexturePro(texture.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, screenWidth, screenHeight),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        if (Smoothing) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadRenderTexture(texture);
        texture = default;
        Raylib.UnloadShader(smooth);
    }
}
