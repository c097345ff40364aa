using System.Numerics;
using System.Runtime.CompilerServices;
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
    private readonly List<(MeshRenderer r, float alpha)> transparent = new();
    private readonly List<(MeshRenderer r, float top)> ground = new();
    private readonly InstanceBatches opaque = new();
    private readonly InstanceBuffer instanceBuffer = new(), floorBuffer = new();
    private Matrix4x4 viewProjection;
    private int triangles, flushes;

    /// <summary>Counts from the last frame, for --stats.</summary>
    public int DrawnLastFrame { get; private set; }
    public int CulledLastFrame { get; private set; }
    public int TrianglesLastFrame { get; private set; }
    /// <summary>Flushes part-way through the last frame's opaque shapes.</summary>
    public int FlushesLastFrame { get; private set; }
    public SceneLighting LastLighting { get; private set; }
    /// <summary>When set, each frame's visible shapes are added to it as drawn (for the raw comparison loop of --stats).</summary>
    public List<VisibleShape>? Capture { get; set; }
    /// <summary>Draw calls since the counter was last reset (for --stats).</summary>
    public int DrawCalls { get; set; }
    public int ShadowsLastFrame => shadows.DrawnLastFrame;
    /// <summary>For measuring how the frame grows with shapes: each opaque shape is drawn this many times, side by side.</summary>
    public int Copies { get; set; } = 1;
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
    public LitShader Shaders => shaders;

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
    // compiled optimised at once: its loop over every renderer would otherwise run unoptimised for the first frames
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe void Draw(Engine.Camera cam)
    {
        var t = cam.Transform;
        var camPos = t.Position;
        var camForward = t.Forward;
        float aspect = Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var sun = RenderRegistry.Sun;
        var ambientLight = FindAmbient();
        var lighting = SceneLighting.From(sun, ambientLight);
        LastLighting = lighting;
        // beyond the end of the fog everything is the fog colour: no need to draw it
        float far = cam.farClip;
        if (lighting.FogRange.Y > lighting.FogRange.X && lighting.FogRange.Y > 0f) far = MathF.Min(far, lighting.FogRange.Y);
        var frustum = ViewFrustum.From(camPos, t.Rotation, cam.fieldOfView, aspect, cam.nearClip, far);
        shaders.SetScene(lighting, GlSpace.Point(camPos));
        float pixelsAtOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));

        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(ToRaylib(cam));

        int drawn = 0, culled = 0;
        triangles = flushes = 0;
        transparent.Clear();
        ground.Clear();
        opaque.Clear();
        var clearance = CameraClearance.For(cam);
        var list = RenderRegistry.Renderers;
        // room for every renderer of the scene: a crowded view then needs no more than a level load gave
        opaque.Reserve(list.Count * Copies);
        instanceBuffer.Reserve(list.Count * Copies);
        floorBuffer.Reserve(list.Count);
        if (ground.Capacity < list.Count) ground.Capacity = list.Count;
        if (transparent.Capacity < list.Count) transparent.Capacity = list.Count;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.color.A == 0) continue;
            var tr = r.Transform;
            var pos = tr.Position;
            var scale = tr.LossyScale;
            float radius = meshes.Radius(r.mesh) * MaxAbs(scale);
            if (!frustum.Intersects(pos, radius)) { culled++; continue; }
            drawn++;
            if (r.color.A < 255) { transparent.Add((r, 1f)); continue; }
            if (ShadowBlobs.IsFlat(r)) { AddGround(r, pos.Y + (r.mesh == PrimitiveMesh.Cube ? 0.5f * MathF.Abs(scale.Y) : 0f)); continue; }
            float seen = clearance.Visibility(tr, pos, radius, meshes.HalfExtents(r.mesh));
            if (seen <= 0f) { drawn--; culled++; continue; } // hidden to keep the hero in view
            if (seen < 1f) { transparent.Add((r, seen)); continue; }
            float depth = MathF.Max(Vector3.Dot(pos - camPos, camForward), cam.nearClip);
            var detail = GpuMeshes.DetailFor(radius * pixelsAtOne / depth);
            var model = GlSpace.ToRaylib(GlSpace.Model(pos, tr.Rotation, scale));
            opaque.Add(r.mesh, detail, r.color, r.gloss, r.unlit, model, depth);
            for (int k = 1; k < Copies; k++)
            {
                var copy = model;
                copy.M14 += 0.35f * k * radius; // transposed for raylib: the translation is in the last column
                opaque.Add(r.mesh, detail, r.color, r.gloss, r.unlit, copy, depth);
            }
            Capture?.Add(new VisibleShape(r.mesh, detail, model, r.color, r.gloss, r.unlit));
        }
        FrameParts.Mark(FrameParts.Part.Gather);
        // opaque shapes and floors replace what is under them: blending them (raylib leaves it on) is wasted work
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // instances bring their model matrix: what is left is view x projection, the same for every draw
        viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        DrawBatches(opaque);
        FrameParts.Mark(FrameParts.Part.Shapes);
        // Floors go last, highest first: whatever stands on them, and slabs over lower ground, have
        // already filled the depth buffer, so the hidden floor pixels are never shaded.
        DrawFloors();
        FrameParts.Mark(FrameParts.Part.Floors);
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            // few and small (glows, fades): drawn last without writing depth so they never hide each other
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawSingle(transparent[i].r, transparent[i].alpha);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        FrameParts.Mark(FrameParts.Part.Transparent);
        if (ShadowsEnabled) shadows.Draw(frustum, EngineDirection(lighting.GlDirection));
        FrameParts.Mark(FrameParts.Part.Shadows);
        Raylib.EndMode3D();
        DrawnLastFrame = drawn;
        CulledLastFrame = culled;
        TrianglesLastFrame = triangles;
        FlushesLastFrame = flushes;
    }

    private unsafe void DrawBatches(InstanceBatches batches)
    {
        // nearest first: the depth test then rejects hidden pixels before they are shaded
        batches.SortFrontToBack();
        var all = batches.Ordered;
        if (all.Count == 0) { batches.Clear(); return; }
        int frameTriangles = 0, instances = 0;
        for (int i = 0; i < all.Count; i++)
        {
            frameTriangles += meshes.Triangles(all[i].Mesh, all[i].Detail) * all[i].Count;
            instances += all[i].Count;
        }
        instanceBuffer.Reserve(instances);
        var transforms = batches.Transforms;
        var colours = batches.Colours;
        for (int i = 0; i < instances; i++) instanceBuffer.Put(i, transforms[i], SceneLighting.Rgb(colours[i]));
        instanceBuffer.Upload(instances);
        var shader = shaders.LitInstanced;
        int colourAt = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        BeginInstanced(shader);
        var schedule = new GlFlush.Schedule(frameTriangles);
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            int batchTriangles = meshes.Triangles(b.Mesh, b.Detail) * b.Count;
            // the sky and the nearest shapes go to the rasteriser while the farther ones are still sent
            if (schedule.FlushBefore(batchTriangles))
            {
                GlFlush.Now();
                flushes++;
                BeginInstanced(shader);
            }
            // the colour comes per instance; the material's colour carries the group's opacity
            var alpha = new Vector4(1f, 1f, 1f, b.Alpha / 255f);
            Rlgl.SetUniform(colourAt, &alpha, (int)ShaderUniformDataType.Vec4, 1);
            shaders.SetMaterial(b.Gloss, b.Unlit, instanced: true);
            DrawInstances(instanceBuffer, shader, meshes.Get(b.Mesh, b.Detail), b.Start, b.Count);
        }
        EndInstanced();
        batches.Clear();
    }

    /// <summary>
    /// The floors in their order, highest first: each run of one mesh is one instanced draw (a draw's
    /// instances are drawn in order, so the order holds), an unlit floor drawn alone between runs.
    /// </summary>
    private void DrawFloors()
    {
        if (ground.Count == 0) return;
        floorBuffer.Reserve(ground.Count);
        int lit = 0;
        for (int i = 0; i < ground.Count; i++)
        {
            var r = ground[i].r;
            if (r.unlit) continue;
            var tr = r.Transform;
            var model = GlSpace.ToRaylib(GlSpace.Model(tr.Position, tr.Rotation, tr.LossyScale));
            floorBuffer.Put(lit++, model, shaders.FloorLight(r.color));
            Capture?.Add(new VisibleShape(r.mesh, MeshDetail.Full, model, r.color, r.gloss, r.unlit));
        }
        floorBuffer.Upload(lit);
        int start = 0, count = 0;
        var mesh = PrimitiveMesh.Cube;
        for (int i = 0; i < ground.Count; i++)
        {
            var r = ground[i].r;
            if (r.unlit || (count > 0 && r.mesh != mesh))
            {
                DrawFloorRun(mesh, start, count);
                start += count;
                count = 0;
            }
            if (r.unlit) { DrawSingle(r); continue; }
            mesh = r.mesh;
            count++;
        }
        DrawFloorRun(mesh, start, count);
    }

    private void DrawFloorRun(PrimitiveMesh mesh, int start, int count)
    {
        if (count == 0) return;
        BeginInstanced(shaders.Floor);
        DrawInstances(floorBuffer, shaders.Floor, meshes[mesh], start, count);
        EndInstanced();
    }

    private unsafe void BeginInstanced(Shader shader)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
    }

    private unsafe void DrawInstances(InstanceBuffer buffer, Shader shader, Mesh mesh, int first, int count)
    {
        buffer.Bind(mesh.VaoId, shader.Locs[(int)ShaderLocationIndex.MatrixModel], first);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        DrawCalls++;
        triangles += mesh.TriangleCount * count;
    }

    private static void EndInstanced()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    private unsafe void DrawSingle(MeshRenderer r, float alpha = 1f)
    {
        var tr = r.Transform;
        var c = r.color;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(c.R, c.G, c.B, (byte)(c.A * alpha));
        shaders.SetMaterial(r.gloss, r.unlit);
        var model = GlSpace.ToRaylib(GlSpace.Model(tr.Position, tr.Rotation, tr.LossyScale));
        Raylib.DrawMesh(meshes[r.mesh], material, model);
        DrawCalls++;
        triangles += meshes.Triangles(r.mesh, MeshDetail.Full);
        Capture?.Add(new VisibleShape(r.mesh, MeshDetail.Full, model, c, r.gloss, r.unlit));
    }

    private void AddGround(MeshRenderer r, float top)
    {
        int i = ground.Count;
        ground.Add((r, top));
        while (i > 0 && ground[i - 1].top < top) { ground[i] = ground[i - 1]; i--; }
        ground[i] = (r, top);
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
        shadows.Dispose();
        instanceBuffer.Dispose();
        floorBuffer.Dispose();
        shaders.Dispose();
        meshes.Dispose();
    }
}
