/*
 * Builds a small showcase scene directly in code: a camera, one light, nine primitive shapes and a
 * text label. Build makes the camera, light and label itself and leaves the shapes to the private
 * Shape helper, which creates an object, places it and gives it a MeshRenderer. Nothing is handed
 * back to the caller; the one shape Build holds on to is the heart, because the label becomes its
 * child.
 */
using System.Numerics;
using Heartline.Engine;

namespace Heartline.Desktop;

/// <summary>
/// The demonstration scene built in code, used when no content loader can read Demo/DemoScene yet.
/// It mirrors assets/Resources/Demo/DemoScene.json.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// Has the form of path that --scene accepts; Build itself does not read it.
    /// </summary>
    public const string ResourcePath = "Demo/DemoScene";

    public static void Build()
    {
        var camGo = new GameObject("Main Camera");
        camGo.Transform.Position = new Vector3(0f, 5.2f, -9.5f);
        camGo.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
        var cam = camGo.AddComponent<Engine.Camera>();
        cam.fieldOfView = 55f;
        // DesktopHost.DrawScene uses this as the colour at the top of the sky gradient, not as a
        // flat clear colour.
        cam.background = new Color32(150, 205, 255);

        var sunGo = new GameObject("Sun");
        sunGo.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.color = new Color32(255, 246, 232);
        sun.intensity = 1.05f;
        sun.ambient = new Color32(178, 186, 222);
        // DesktopHost also clears the window with this colour and ends the sky gradient in it, so
        // far ground and sky meet in one colour.
        sun.fogColor = new Color32(226, 236, 255);
        sun.fogStart = 18f;
        sun.fogEnd = 60f;

        Shape("Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 40f), Vector3.Zero, new Vector3(20f, 1f, 20f), new Color32(170, 226, 160), 0.05f, false);
        Shape("Track", PrimitiveMesh.Cube, new Vector3(0f, 0.05f, 50f), Vector3.Zero, new Vector3(4f, 0.1f, 120f), new Color32(255, 236, 214), 0.1f, false);
        Shape("Cube", PrimitiveMesh.Cube, new Vector3(-2.6f, 0.6f, 3f), new Vector3(0f, 30f, 0f), new Vector3(1.2f, 1.2f, 1.2f), new Color32(120, 190, 255), 0.3f);
        Shape("Sphere", PrimitiveMesh.Sphere, new Vector3(0f, 0.75f, 4f), Vector3.Zero, new Vector3(1.5f, 1.5f, 1.5f), new Color32(255, 178, 120), 0.6f);
        Shape("Capsule", PrimitiveMesh.Capsule, new Vector3(2.6f, 1f, 3f), Vector3.Zero, new Vector3(1f, 1f, 1f), new Color32(190, 150, 255), 0.4f);
        Shape("Cylinder", PrimitiveMesh.Cylinder, new Vector3(-2.2f, 0.5f, 8f), Vector3.Zero, new Vector3(1f, 0.5f, 1f), new Color32(255, 220, 110), 0.3f);
        Shape("Cone", PrimitiveMesh.Cone, new Vector3(2.2f, 0.6f, 8f), Vector3.Zero, new Vector3(1.2f, 1.2f, 1.2f), new Color32(120, 220, 190), 0.3f);
        Shape("Torus", PrimitiveMesh.Torus, new Vector3(0f, 1.6f, 11f), new Vector3(90f, 0f, 0f), new Vector3(2.2f, 2.2f, 2.2f), new Color32(255, 150, 190), 0.5f);
        var heart = Shape("Heart", PrimitiveMesh.Heart, new Vector3(0f, 1.3f, 1.5f), new Vector3(0f, 20f, 0f), new Vector3(0.9f, 0.9f, 0.9f), new Color32(255, 90, 130), 0.8f);
        var label = new GameObject("Label");
        label.Transform.SetParent(heart.Transform, false);
        // Measured in the heart's space, so its 0.9 scale applies: 0.95 becomes 0.855, which puts
        // the label near y 2.155.
        label.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        var text = label.AddComponent<WorldText>();
        text.text = "+5 love";
        text.color = new Color32(255, 255, 255);
        text.size = 0.45f;
    }

    /// <summary>
    /// Shadows are on unless the caller passes false, as the ground and the track do.
    /// </summary>
    private static GameObject Shape(string name, PrimitiveMesh mesh, Vector3 pos, Vector3 euler, Vector3 scale, Color32 color, float gloss, bool castShadow = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.Transform.EulerAngles = euler;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color;
        r.gloss = gloss;
        r.castShadow = castShadow;
        return go;
    }
}
