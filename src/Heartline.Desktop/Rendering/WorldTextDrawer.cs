using System.Numerics;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Draws world-space texts as screen-aligned labels at their projected position, sized by distance, so
/// they always face the camera and stay sharp.
/// </summary>
public sealed class WorldTextDrawer
{
    private readonly UiFont font;

    public WorldTextDrawer(UiFont font) => this.font = font;

    public void Draw(Engine.Camera cam)
    {
        var texts = RenderRegistry.Texts;
        if (texts.Count == 0) return;
        var ct = cam.Transform;
        var camPos = ct.Position;
        var forward = ct.Forward;
        var rlCam = SceneRenderer.ToRaylib(cam);
        int sh = Raylib.GetScreenHeight();
        float pixelsPerUnitAtOne = sh / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.text.Length == 0 || t.color.A == 0) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            if (depth < cam.nearClip || depth > cam.farClip) continue;
            float size = t.size * MathF.Abs(t.Transform.LossyScale.Y) * pixelsPerUnitAtOne / depth;
            if (size < 3f) continue;
            var screen = Raylib.GetWorldToScreen(GlSpace.Point(pos), rlCam);
            var extent = font.Measure(t.text, size);
            var topLeft = screen - extent * 0.5f;
            var c = new Color(t.color.R, t.color.G, t.color.B, t.color.A);
            if (t.outline) font.DrawShadowed(t.text, topLeft, size, c, new Color((byte)40, (byte)30, (byte)60, (byte)(t.color.A * 0.55f)));
            else font.Draw(t.text, topLeft, size, c);
        }
    }
}
