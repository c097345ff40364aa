/*
 * Walks the registered texts once per Draw call and turns each into a pixel size and a screen
 * position, then hands it to the font given at construction. The projection uses the same mirrored
 * camera as SceneRenderer, so labels line up with the drawn shapes. Texts go out in registry
 * order, with no sorting by depth.
 */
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

    /// <summary>Which point of the text's box sits at the object: (0,0) top left .. (1,1) bottom right.</summary>
    public static Vector2 AnchorPoint(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        TextAnchor.LowerRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    public void Draw(Engine.Camera cam)
    {
        var texts = RenderRegistry.Texts;
        if (texts.Count == 0) return;
        var ct = cam.Transform;
        var camPos = ct.Position;
        var forward = ct.Forward;
        var rlCam = SceneRenderer.ToRaylib(cam);
        int sh = Raylib.GetScreenHeight();
        // Pixels covered by one world unit at depth 1: a 1080-pixel-high screen and a 60° field of
        // view give about 935, so a one-unit line at depth 10 is about 94 pixels high.
        float pixelsPerUnitAtOne = sh / (2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f));
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.text.Length == 0 || t.color.A == 0) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            // Depth runs along the view axis, so this also drops texts behind the camera, which
            // would otherwise get a negative size.
            if (depth < cam.nearClip || depth > cam.farClip) continue;
            float size = t.LineHeight * MathF.Abs(t.Transform.LossyScale.Y) * pixelsPerUnitAtOne / depth;
            if (size < 3f) continue;
            var screen = Raylib.GetWorldToScreen(GlSpace.Point(pos), rlCam);
            var extent = font.Measure(t.text, size);
            // A 200 by 40 label anchored LowerCenter starts 100 left of and 40 above the point.
            var topLeft = screen - extent * AnchorPoint(t.anchor);
            var c = new Color(t.color.R, t.color.G, t.color.B, t.color.A);
            if (t.outline)
            {
                var o = t.outlineColor;
                // The outline fades with its text: alphas 200 and 128 give 100.
                font.DrawOutlined(t.text, topLeft, size, c, new Color(o.R, o.G, o.B, (byte)(o.A * t.color.A / 255)));
            }
            else font.Draw(t.text, topLeft, size, c);
        }
    }
}
