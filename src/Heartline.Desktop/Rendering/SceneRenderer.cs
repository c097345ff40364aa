using System.Numerics;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>Draws the scene's mesh renderers from its camera with our lit shader, then the blob shadows.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes;
    private readonly LitShader shaders = new();
    private readonly ShadowPass shadows;
    private Material material;
    private readonly List<MeshRenderer> transparent = new();
    private readonly List<(MeshRenderer r, float top)> ground = new();

    /// <summary>Counts from the last frame, for --stats.</summary>
    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    public int ShadowsLastFrame => shadows.DrawnLastFrame;
    /// <summary>Switch for measuring what the blob shadows cost.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    public SceneRenderer(MeshData[]? built = null)
    {
        meshes = new GpuMeshes(built);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shaders.Lit;
        shadows = new ShadowPass(meshes, shaders.Shadow);
    }

    public GpuMeshes Meshes => meshes;

    /// <summary>The raylib camera for an engine camera, mirrored into OpenGL space.</summary>
    public static Camera3D ToRaylib(Engine.Camera cam)
    {
        var t = cam.Transform;
        var pos = t.Position;
        return new Camera3D
        {
            Position = GlSpace.Point(pos),
            Target = GlSpace.Point(pos + t.Forward),
            Up = GlSpace.Point(t.Up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Draws the 3D view. Call between BeginDrawing and EndDrawing.</summary>
    public unsafe void Draw(Engine.Camera cam)
    {
        var t = cam.Transform;
        var camPos = t.Position;
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var frustum = ViewFrustum.From(camPos, t.Rotation, cam.fieldOfView, aspect, cam.nearClip, cam.farClip);
        var lighting = SceneLighting.From(RenderRegistry.Sun, FindAmbient());
        shaders.SetScene(lighting, GlSpace.Point(camPos));

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(ToRaylib(cam));

        int drawn = 0, culled = 0;
        transparent.Clear();
        ground.Clear();
        var list = RenderRegistry.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.meshAsset.Length > 0 && !r.GameObject.ActiveInHierarchy) continue;
            var tr = r.Transform;
            var pos = tr.Position;
            var scale = tr.LossyScale;
            float radius = meshes.Radius(r.mesh) * MaxAbs(scale);
            if (!frustum.Intersects(pos, radius)) { culled++; continue; }
            if (r.color.A < 255) { transparent.Add(r); continue; }
            if (ShadowPass.IsFlat(r)) { AddGround(r, pos.Y + (r.mesh == PrimitiveMesh.Cube ? 0.5f * MathF.Abs(scale.Y) : 0f)); continue; }
            DrawOne(r, pos, tr.Rotation, scale);
            drawn++;
        }
        // Floors go last, highest first: whatever stands on them, and slabs over lower ground, have
        // already filled the depth buffer, so the hidden floor pixels are never shaded.
        for (int i = 0; i < ground.Count; i++)
        {
            var r = ground[i].r; var tr = r.Transform;
            DrawOne(r, tr.Position, tr.Rotation, tr.LossyScale);
            drawn++;
        }
        if (transparent.Count > 0)
        {
            // few and small (glows, fades): drawn last without writing depth so they never hide each other
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var r = transparent[i]; var tr = r.Transform;
                DrawOne(r, tr.Position, tr.Rotation, tr.LossyScale);
                drawn++;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        if (ShadowsEnabled) shadows.Draw(frustum, EngineDirection(lighting.GlDirection));
        Raylib.EndMode3D();
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
    }

    private void AddGround(MeshRenderer r, float top)
    {
        int i = ground.Count;
        ground.Add((r, top));
        while (i > 0 && ground[i - 1].top < top) { ground[i] = ground[i - 1]; i--; }
        ground[i] = (r, top);
    }

    private unsafe void DrawOne(MeshRenderer r, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var c = r.color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, c.A);
        shaders.SetMaterial(r.gloss, r.unlit);
        Raylib.DrawMesh(meshes[r.mesh], material, GlSpace.ToRaylib(GlSpace.Model(pos, rot, scale)));
    }

    private static Vector3 EngineDirection(Vector3 gl) => new(gl.X, gl.Y, -gl.Z);

    private static Light? FindAmbient()
    {
        var lights = RenderRegistry.Lights;
        for (int i = 0; i < lights.Count; i++) if (lights[i].kind == LightKind.Ambient) return lights[i];
        return null;
    }

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    public void Dispose()
    {
        shaders.Dispose();
        meshes.Dispose();
    }
}
