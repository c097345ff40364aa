using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop;

/// <summary>
/// A frame drawn while the window thread waits for the game's start, never shown: a small scene of its own
/// (floor, lit, instanced, see-through and shadow-casting shapes, a world text, UI blocks and text, a burst
/// of each particle shape in the world and on the canvas) in a
/// world of its own, drawn through the same passes as a real frame. A software rasteriser compiles each
/// shader and state combination at its first draw, and that, with the first uploads, made the first real
/// frame several times slower than the next; done here, it is done while the window thread would sit idle.
/// </summary>
public static class WarmFrame
{
    public static void Draw(DesktopHost host)
    {
        using var world = new EngineWorld();
        using var entered = world.Enter();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Build();
        world.Step(DesktopHost.FixedStep, DesktopHost.FixedStep); // the particles' bursts
        world.Render();
        host.DrawScene();
        host.SceneTarget.PrepareScaled();
        Rlgl.DrawRenderBatchActive();
        Finish();
        // nothing of it may show: the first real frame draws over all of it, but a cleared buffer is certain
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Waits for the rasteriser's threads too, so none of this work runs into the first real frame.</summary>
    private static unsafe void Finish()
    {
        var finish = (delegate* unmanaged<void>)Rendering.GlProcs.Find("glFinish");
        if (finish != null) finish();
    }

    private static void Build()
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = new System.Numerics.Vector3(0f, 4f, -8f);
        camera.Transform.Rotation = Quat.Euler(20f, 0f, 0f);
        camera.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>().fogEnd = 60f;
        Shape(PrimitiveMesh.Plane, new(0f, 0f, 6f), new(20f, 1f, 20f), Color32.White, shadow: false);
        // every shape, one alone or three of a kind: both the single and the instanced draw
        var shapes = Enum.GetValues<PrimitiveMesh>();
        for (int i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] == PrimitiveMesh.Plane) continue;
            for (int k = 0; k < (i % 2 == 0 ? 1 : 3); k++)
                Shape(shapes[i], new(-4f + i, 0.5f + k, 4f + k), System.Numerics.Vector3.One, new Color32(120, 190, 255), shadow: true);
        }
        Shape(PrimitiveMesh.Cube, new(1f, 1f, 1f), System.Numerics.Vector3.One, new Color32(255, 255, 255, 120), shadow: false);
        Shape(PrimitiveMesh.Quad, new(-1f, 1f, 1f), System.Numerics.Vector3.One, new Color32(255, 220, 120), shadow: false).unlit = true;
        // a burst of each particle shape, in the world and on the canvas: the first particles of a kind may
        // come mid-level, and a drawing method's first run of each of its native calls allocates a little
        foreach (var shape in Enum.GetValues<ParticleShape>())
        {
            var burst = Burst(shape);
            burst.Transform.Position = new System.Numerics.Vector3(0f, 1.5f, 2f);
        }
        var label = new GameObject("Label");
        label.Transform.Position = new System.Numerics.Vector3(0f, 2f, 3f);
        label.AddComponent<WorldText>().text = "+10";

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var block = UiChild(canvas, "Block");
        var image = block.AddComponent<Heartline.Engine.Image>();
        image.cornerRadius = 20f;
        UiChild(canvas, "Plain").AddComponent<Heartline.Engine.Image>();
        var text = UiChild(canvas, "Text").AddComponent<Heartline.Engine.Text>();
        text.text = "Heartline 0123456789";
        text.outline = true;
        foreach (var shape in Enum.GetValues<ParticleShape>())
        {
            var burst = Burst(shape);
            burst.AddComponent<RectTransform>();
            burst.Transform.SetParent(canvas.Transform, false);
        }
    }

    private static GameObject Burst(ParticleShape shape)
    {
        var go = new GameObject(shape + " particles");
        go.AddComponent<ParticleSystemRenderer>().shape = shape;
        var particles = go.AddComponent<ParticleSystem>();
        particles.burstCount = 3;
        particles.startSize = 1f;
        return go;
    }

    private static MeshRenderer Shape(PrimitiveMesh mesh, System.Numerics.Vector3 at, System.Numerics.Vector3 scale, Color32 color, bool shadow)
    {
        var go = new GameObject(mesh.ToString());
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        r.castShadow = shadow;
        return r;
    }

    private static GameObject UiChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>().sizeDelta = new System.Numerics.Vector2(300f, 120f);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
