using System.Numerics;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;

namespace Heartline.Desktop.Rendering;

/// <summary>
/// Draws world-space texts as camera-facing quads of the font's glyphs inside the 3D view, after its shapes: they
/// are depth-tested against the scene, so a nearer sign or character hides a farther text, and each keeps the size
/// on screen a label at its position would have. Nothing is allocated: glyphs are read from the font one by one.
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

    /// <summary>
    /// How far toward the camera a text of this box is drawn, world units: a camera-facing quad tilts against the
    /// surface it is written on when the view looks down on it, and half its height (a share of a line) keeps it
    /// clear of that surface (a sign's own board); no more, so a beam just in front of a text still hides it.
    /// </summary>
    public static float LiftToward(Vector2 extent) => 0.5f * extent.Y + 0.05f;

    /// <summary>
    /// Draws every world text. Call while the 3D view's target is bound, after its shapes, so its depth buffer
    /// holds the scene; <paramref name="viewWidth"/> and <paramref name="viewHeight"/> are that target's size in pixels.
    /// </summary>
    public void Draw(Engine.Camera cam, int viewWidth, int viewHeight)
    {
        var texts = RenderRegistry.Texts;
        if (texts.Count == 0) return;
        var ct = cam.Transform;
        var camPos = ct.Position;
        var forward = ct.Forward;
        var right = ct.Right;
        var up = ct.Up;
        float tanV = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float tanH = tanV * viewWidth / Math.Max(1, viewHeight);
        float pixelsPerUnitAtOne = viewHeight / (2f * tanV);
        var subject = cam.subject;
        float subjectDepth = subject is { } sp ? Vector3.Dot(sp - camPos, forward) : 0f;
        bool begun = false;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.text.Length == 0 || t.color.A == 0) continue;
            var pos = t.Transform.Position;
            float depth = Vector3.Dot(pos - camPos, forward);
            if (depth < cam.nearClip + CameraClearance.NearMargin || depth > cam.farClip) continue;
            float height = t.LineHeight * MathF.Abs(t.Transform.LossyScale.Y);
            float pixels = height * pixelsPerUnitAtOne / depth;
            if (pixels < 3f) continue;
            var extent = Measure(t.text, height);
            // wholly outside the view: nothing to send
            var offset = pos - camPos;
            if (MathF.Abs(Vector3.Dot(offset, right)) - extent.X > tanH * depth
                || MathF.Abs(Vector3.Dot(offset, up)) - extent.Y > tanV * depth) continue;
            // drawn nearer along the line of sight, and smaller by as much, so it covers the same pixels
            float lift = MathF.Min(LiftToward(extent), depth - cam.nearClip);
            float shrink = (depth - lift) / depth;
            var origin = camPos + (pos - camPos) * shrink;
            height *= shrink;
            extent *= shrink;
            var anchor = AnchorPoint(t.anchor);
            var topLeft = origin - right * (extent.X * anchor.X) + up * (extent.Y * anchor.Y);
            bool covers = subject is { } s && Covers(topLeft + (right * extent.X - up * extent.Y) * 0.5f, extent, s, subjectDepth, camPos, right, up, forward);
            if (!begun) { Begin(cam); begun = true; }
            var c = t.color;
            // like the shapes across the line of sight, a text in front of the hero shows only faintly
            if (covers) c = c with { A = (byte)(c.A * CameraClearance.FadedAlpha) };
            if (t.outline)
            {
                var o = t.outlineColor;
                var outline = new Color(o.R, o.G, o.B, (byte)(o.A * c.A / 255));
                // as thick as the flat labels' outline: a share of the size, at least a pixel
                float unitsPerPixel = height / pixels;
                float width = MathF.Max(unitsPerPixel, height * 0.055f);
                int copies = width / unitsPerPixel < 2.5f ? 4 : 8;
                for (int k = 0; k < copies; k++)
                {
                    float a = copies == 4 ? (k * 0.5f + 0.25f) * MathF.PI : k * MathF.PI / 4f;
                    var shift = (right * MathF.Cos(a) - up * MathF.Sin(a)) * width;
                    DrawLine(t.text, topLeft + shift, right, up, height, outline);
                }
            }
            DrawLine(t.text, topLeft, right, up, height, new Color(c.R, c.G, c.B, c.A));
        }
        if (begun) End();
    }

    /// <summary>Half the width and height of the figure kept clear around the camera's subject, world units.</summary>
    public static readonly Vector2 SubjectHalfSize = new(0.7f, 1.1f);

    /// <summary>
    /// Whether a text (its box's centre and size, facing the camera) stands well nearer than the subject and
    /// overlaps the subject's figure on screen: a door's value the camera passes would otherwise cover the hero.
    /// </summary>
    public static bool Covers(Vector3 centre, Vector2 extent, Vector3 subject, float subjectDepth,
        Vector3 camPos, Vector3 right, Vector3 up, Vector3 forward)
    {
        var d = centre - camPos;
        float depth = Vector3.Dot(d, forward);
        // what he carries overhead (his money word) is his, as near as the shapes the clearance never fades
        if (depth <= 0f || depth >= subjectDepth - CameraClearance.StopShort) return false;
        var s = subject - camPos;
        // compared as directions from the camera: offsets over depth along its right and up
        float dx = MathF.Abs(Vector3.Dot(d, right) / depth - Vector3.Dot(s, right) / subjectDepth);
        float dy = MathF.Abs(Vector3.Dot(d, up) / depth - Vector3.Dot(s, up) / subjectDepth);
        return dx < 0.5f * extent.X / depth + SubjectHalfSize.X / subjectDepth
            && dy < 0.5f * extent.Y / depth + SubjectHalfSize.Y / subjectDepth;
    }

    private static void Begin(Engine.Camera cam)
    {
        Rlgl.SetClipPlanes(cam.nearClip, cam.farClip);
        Raylib.BeginMode3D(SceneRenderer.ToRaylib(cam));
        // tested against the scene, not written: texts and their outline copies never hide one another
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    /// <summary>The text's box at this line height, in the same units (one line; the font's spacing).</summary>
    public Vector2 Measure(string text, float height) => font.Measure(text, height);

    /// <summary>One line of glyph quads from its top-left corner along the camera's right, downward along its up.</summary>
    private unsafe void DrawLine(string text, Vector3 topLeft, Vector3 right, Vector3 up, float height, Color color)
    {
        var f = font.Font;
        float scale = height / f.BaseSize;
        float spacing = UiFont.Spacing(height);
        float pad = f.GlyphPadding;
        float texW = f.Texture.Width, texH = f.Texture.Height;
        // one batch for the line: the texture and the quads mode are set once
        Rlgl.CheckRenderBatchLimit(4 * Math.Min(text.Length, 1024));
        Rlgl.SetTexture(f.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) codepoint = char.ConvertToUtf32(text[i], text[++i]);
            int g = Raylib.GetGlyphIndex(f, codepoint);
            var info = f.Glyphs[g];
            var rec = f.Recs[g];
            if (codepoint != ' ' && codepoint != '\t')
            {
                // the glyph's cell with its padding, as the flat text draw places it
                float left = x + (info.OffsetX - pad) * scale, top = (info.OffsetY - pad) * scale;
                float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                var p = topLeft + right * left - up * top;
                var across = right * w;
                var down = up * -h;
                Vertex(p, u0, v0);
                Vertex(p + down, u0, v1);
                Vertex(p + down + across, u1, v1);
                Vertex(p + across, u1, v0);
            }
            x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 engine, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
    }
}
