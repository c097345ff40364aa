using System.Numerics;
using Heartline.Desktop.Text;
using Heartline.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Heartline.Engine.Image;
using Rectangle = Raylib_cs.Rectangle;
using Transform = Heartline.Engine.Transform;

namespace Heartline.Desktop.Ui;

/// <summary>
/// Draws the engine's UI canvases over the 3D view: images (colour, sprite, sliced, filled), texts in our
/// TTF font, pressed buttons (tinted and slightly shrunk with their contents) and UI particle systems.
/// The engine lays everything out in screen pixels with the origin at the bottom left.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiFont font;
    private readonly TextureCache textures = new();
    // room for a crowded screen: the result screen, first shown mid-run, must not grow the list
    private readonly List<UIDrawItem> items = new(ItemsAhead);
    private const int ItemsAhead = 512;
    private readonly Dictionary<Engine.Text, LineCache> lineCache = new(1024);
    private readonly Stack<LineCache> spareLines = new(LinesAhead);
    private readonly List<Engine.Text> deadTexts = new(LinesAhead);
    /// <summary>Line caches made ahead: texts first shown mid-play (popups, the result screen) take one of these.</summary>
    private const int LinesAhead = 256;
    private readonly Vector2[] fan = new Vector2[80];
    private Transform? pressedRoot;
    private Vector2 pressedPivot;
    private float pressedScale = 1f;
    private int screenHeight;

    public UiRenderer(UiFont font)
    {
        this.font = font;
        for (int i = 0; i < LinesAhead; i++) spareLines.Push(new LineCache());
    }

    /// <summary>Takes sprite images decoded ahead on other threads, so their first draw only uploads them.</summary>
    public void Adopt(Dictionary<string, Task<Raylib_cs.Image>> ahead) => textures.Adopt(ahead);

    public int DrawnLastFrame { get; private set; }

    public void Draw()
    {
        screenHeight = Raylib.GetScreenHeight();
        int drawn = 0;
        var canvases = Canvas.All;
        for (int c = 0; c < canvases.Count; c++)
        {
            canvases[c].GetDrawList(items);
            // A press found on one canvas must not shrink the first items of the next.
            pressedRoot = null;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var t = item.Element.Transform;
                // Has to come before the drawing below, because Pressed and DrawText read the
                // state it sets.
                TrackPress(t, item);
                switch (item.Element)
                {
                    case Image img: DrawImage(img, item); break;
                    case Engine.Text txt: DrawText(txt, item); break;
                    case ParticleSystem ps: DrawParticles(ps, item.PivotScreen, item.PixelsPerUnit, item.Alpha); break;
                }
                // Counts items handled, including those whose draw method returned early because
                // they were transparent, empty or too small.
                drawn++;
            }
        }
        DrawnLastFrame = drawn;
    }

    // A pressed control shrinks a little about its pivot, and everything inside it with it.
    private void TrackPress(Transform t, in UIDrawItem item)
    {
        // The first item outside the pressed control ends the press, so this relies on the draw
        // list keeping a control's descendants together directly after it.
        if (pressedRoot != null && t != pressedRoot && !t.IsChildOf(pressedRoot)) pressedRoot = null;
        // While a root is set, a pressed control nested inside it is not looked at, so scales
        // never multiply: the outer pivot and scale apply to the whole group.
        if (pressedRoot == null && t.GameObject.GetComponent<Selectable>() is { IsPressed: true } s)
        {
            pressedRoot = t;
            pressedPivot = item.PivotScreen;
            pressedScale = s.pressedScale;
        }
    }

    /// <summary>
    /// Scales the corner's distance from the pivot and the size alike. With pivot (100, 50) and
    /// scale 0.9, a rectangle at (60, 40) sized 80 x 20 becomes one at (64, 41) sized 72 x 18.
    /// </summary>
    private Rect Pressed(Rect r)
    {
        if (pressedRoot == null) return r;
        var min = pressedPivot + (new Vector2(r.X, r.Y) - pressedPivot) * pressedScale;
        return new Rect(min.X, min.Y, r.Width * pressedScale, r.Height * pressedScale);
    }

    /// <summary>Engine screen rectangle (origin bottom left) to raylib's (origin top left).</summary>
    private Rectangle ToRaylib(Rect r) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Multiplies channels as 0..255 fractions in integer arithmetic, rounding down: 200 tinted by
    /// 128 gives 100. Alpha is clamped before the cast because a factor above 1 would otherwise
    /// wrap round in a byte.
    /// </summary>
    private static Color Tint(Color32 c, Color32 tint, float alpha) => new(
        (byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255),
        (byte)Math.Clamp((int)(c.A * tint.A / 255 * alpha), 0, 255));

    private void DrawImage(Image img, in UIDrawItem item)
    {
        var tint = Color32.White;
        var sel = img.GetComponent<Selectable>();
        // A control may sit on the image itself or on its direct parent, no higher; its tint
        // applies only if it names this image as its tinted graphic.
        if (sel == null && img.Transform.Parent is { } p) sel = p.GameObject.GetComponent<Selectable>();
        if (sel != null && sel.TintedGraphic == img) tint = sel.CurrentTint;
        var color = Tint(img.color, tint, item.Alpha);
        if (color.A == 0) return;
        var rect = Pressed(item.ScreenRect);
        var sprite = img.sprite;
        // A sprite whose texture cannot be had counts as untextured, so the image falls back to a
        // plain coloured shape.
        bool textured = sprite != null && textures.TryGet(sprite.TexturePath, out _);
        float fill = img.VisibleFillAmount;
        if (img.type == ImageType.Filled && fill <= 0f) return;

        // True when the corner radius reaches half the shorter side, less half a pixel for
        // rounding: a 40 x 40 pixel image needs a radius of at least 19.5 pixels. Only the radial
        // fill below asks for it.
        bool round = !textured && img.cornerRadius * MathF.Min(item.PixelsPerUnit.X, item.PixelsPerUnit.Y) >= 0.5f * MathF.Min(rect.Width, rect.Height) - 0.5f;
        // A full radial fill skips this branch and draws as an ordinary image. A partial one
        // returns here, before the aspect fit and rotation further down.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (round) DrawPie(img, rect, fill, color);
            else DrawRadial(img, rect, fill, color, textured ? sprite : null);
            return;
        }
        // Both heights are divisors below, so a zero in either leaves the rectangle as it is.
        if (textured && img.preserveAspect && sprite!.Height > 0 && rect.Height > 0f)
        {
            // fit the sprite's shape inside the box, centred
            float want = sprite.Width / (float)sprite.Height, have = rect.Width / rect.Height;
            // A 200 x 100 sprite in a 100 x 100 box has want 2 and have 1, so it keeps the full
            // width, becomes 50 high and moves up by 25.
            if (want > have) { float h = rect.Width / want; rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h); }
            else { float w = rect.Height * want; rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height); }
        }
        var portion = img.FilledPortion; // fractions of the rectangle, origin bottom left
        // The same fractions later cut the sprite, so a partial fill reveals the picture instead
        // of squeezing it. For the bottom quarter (Y 0, Height 0.25) the source starts three
        // quarters down the sprite, as its rows count from the top.
        var part = new Rect(rect.X + portion.X * rect.Width, rect.Y + portion.Y * rect.Height, portion.Width * rect.Width, portion.Height * rect.Height);
        // Flipping y reverses the sense of turning, so the angle changes sign.
        float rotation = -item.RotationDegrees;
        if (textured)
        {
            textures.TryGet(sprite!.TexturePath, out var tex);
            var sr = sprite.Rect;
            if (img.type == ImageType.Sliced && sprite.HasBorder)
            {
                var b = sprite.Border; // left, bottom, right, top in sprite pixels
                var info = new NPatchInfo
                {
                    Source = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height),
                    Left = (int)b.X,
                    Bottom = (int)b.Y,
                    Right = (int)b.Z,
                    Top = (int)b.W,
                    Layout = NPatchLayout.NinePatch,
                };
                // Draws the whole rectangle unrotated: the corners keep their size in sprite
                // pixels while the edges and centre stretch.
                Raylib.DrawTextureNPatch(tex, info, ToRaylib(rect), Vector2.Zero, 0f, color);
                return;
            }
            // the sprite's pixel rectangle has its origin at the top left; fills cut from the bottom-left origin
            var src = new Rectangle(sr.X + portion.X * sr.Width, sr.Y + (1f - portion.Y - portion.Height) * sr.Height, portion.Width * sr.Width, portion.Height * sr.Height);
            var (destTex, originTex) = Placed(part, item, rotation);
            Raylib.DrawTexturePro(tex, src, destTex, originTex, rotation, color);
            return;
        }
        // DrawRectangleRounded takes no angle, so a rotated image goes on to the square-cornered
        // rectangle below.
        if (img.cornerRadius > 0f && MathF.Abs(rotation) < 0.01f)
        {
            float radiusPx = img.cornerRadius * MathF.Min(item.PixelsPerUnit.X, item.PixelsPerUnit.Y);
            var r = ToRaylib(part);
            // raylib wants the radius as a share of half the shorter side: 10 pixels on an 80 x 40
            // box gives 2 * 10 / 40 = 0.5. The floor of 1 avoids dividing by zero on a collapsed
            // box.
            float roundness = Math.Clamp(2f * radiusPx / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(r, roundness, 12, color);
            return;
        }
        var (dest, origin) = Placed(part, item, rotation);
        Raylib.DrawRectanglePro(dest, origin, rotation, color);
    }

    // Rotation turns about the element's pivot; raylib rotates about an origin inside the destination.
    private (Rectangle rect, Vector2 origin) Placed(Rect part, in UIDrawItem item, float rotation)
    {
        var r = ToRaylib(part);
        if (MathF.Abs(rotation) < 0.01f) return (r, Vector2.Zero);
        var pivot = new Vector2(item.PivotScreen.X, screenHeight - item.PivotScreen.Y);
        // raylib puts the origin point at the destination's x and y and turns about it. With the
        // pivot at (100, 100) and the box at (80, 90), the origin is (20, 10), so at zero rotation
        // the box would land where it started.
        return (new Rectangle(pivot.X, pivot.Y, r.Width, r.Height), pivot - new Vector2(r.X, r.Y));
    }

    /// <summary>A round image filled radially: a pie slice of its circle.</summary>
    private void DrawPie(Image img, Rect rect, float fill, Color color)
    {
        var center = new Vector2(rect.X + rect.Width * 0.5f, screenHeight - (rect.Y + rect.Height * 0.5f));
        float start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        // Negative means clockwise in the engine's y-up angles. A quarter filled clockwise from
        // the top has start 90 and sweep -90, which becomes -90 to 0 for raylib: top to right.
        float sweep = 360f * fill * (img.fillClockwise ? -1f : 1f);
        // raylib measures angles clockwise on a y-down screen: the engine's angles change sign
        float a = -start, b = -(start + sweep);
        // Sorting the two angles lets both fill directions share one call. There is about one
        // segment per 5 degrees, but at least 8 so that a thin slice keeps its curve.
        Raylib.DrawCircleSector(center, 0.5f * MathF.Min(rect.Width, rect.Height), MathF.Min(a, b), MathF.Max(a, b), Math.Max(8, (int)(MathF.Abs(sweep) / 5f)), color);
    }

    /// <summary>A pie cut of the rectangle, clockwise (or not) from the fill origin: 0 bottom, 1 right, 2 top, 3 left.</summary>
    private void DrawRadial(Image img, Rect rect, float fill, Color color, Sprite? sprite)
    {
        var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }; // degrees, counter-clockwise from +x
        float sweep = 360f * fill * (img.fillClockwise ? -1f : 1f);
        // About one triangle per 6 degrees: a quarter fill gives 90 / 6 + 1 = 16. The lower limit
        // of 2 covers very small fills.
        int steps = Math.Clamp((int)(MathF.Abs(sweep) / 6f) + 1, 2, fan.Length - 2);
        Texture2D tex = default;
        bool textured = sprite != null && textures.TryGet(sprite.TexturePath, out tex);
        // The default texture is plain white, so without a sprite the vertex colour shows
        // unchanged.
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = RectPoint(rect, center, start);
        for (int k = 1; k <= steps; k++)
        {
            var next = RectPoint(rect, center, start + sweep * k / steps);
            // raylib's 2D space runs y down, which turns counter-clockwise engine triangles clockwise: order them for it
            var a = center; var b = sweep < 0f ? prev : next; var c = sweep < 0f ? next : prev;
            // Either sweep direction sends the centre, then the edge point with the smaller angle,
            // then the larger. All triangles so wind the same way and back-face culling treats
            // them alike.
            Vertex(a, rect, sprite, tex); Vertex(c, rect, sprite, tex); Vertex(b, rect, sprite, tex);
            prev = next;
        }
        Rlgl.End();
        // Releases the texture so that later shapes are not drawn with it.
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Takes a point in engine space and flips it only on output. The texture coordinate has to be
    /// set before the vertex, as rlgl attaches the current one to each vertex; v is turned over
    /// because sprite rows count from the top.
    /// </summary>
    private void Vertex(Vector2 p, Rect rect, Sprite? sprite, Texture2D tex)
    {
        if (sprite != null)
        {
            float u = (p.X - rect.X) / rect.Width, v = 1f - (p.Y - rect.Y) / rect.Height;
            var sr = sprite.Rect;
            Rlgl.TexCoord2f((sr.X + u * sr.Width) / tex.Width, (sr.Y + v * sr.Height) / tex.Height);
        }
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    // Where a ray from the centre at an angle leaves the rectangle.
    private static Vector2 RectPoint(Rect rect, Vector2 center, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float hx = rect.Width * 0.5f, hy = rect.Height * 0.5f;
        // Distances along the ray to the vertical and horizontal sides; the nearer one is the
        // exit. In a 100 x 60 box at 45 degrees they are about 70.7 and 42.4, so the ray leaves
        // through the top, 30 right and 30 up. A ray parallel to a pair of sides never meets them,
        // hence MaxValue.
        float tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        float ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    private void DrawText(Engine.Text txt, in UIDrawItem item)
    {
        if (txt.text.Length == 0) return;
        var color = Tint(txt.color, Color32.White, item.Alpha);
        if (color.A == 0) return;
        var rect = Pressed(item.ScreenRect);
        float scale = pressedRoot != null ? pressedScale : 1f;
        float size = txt.fontSize * item.PixelsPerUnit.Y * scale;
        if (size < 2f) return;
        float lineHeight = size * 1.15f * txt.lineSpacing;
        var lines = LinesOf(txt, size, txt.wrap ? rect.Width : float.MaxValue);
        var anchor = Rendering.WorldTextDrawer.AnchorPoint(txt.alignment);
        float blockHeight = lines.Count * lineHeight;
        var r = ToRaylib(rect);
        float y = r.Y + (r.Height - blockHeight) * anchor.Y + (lineHeight - size) * 0.5f;
        var outline = Tint(txt.outlineColor, Color32.White, item.Alpha * color.A / 255f);
        for (int i = 0; i < lines.Count; i++, y += lineHeight)
        {
            var line = txt.text.AsSpan(lines[i].Start, lines[i].Length);
            float w = font.Measure(line, size).X;
            var pos = new Vector2(r.X + (r.Width - w) * anchor.X, y);
            if (txt.outline) font.DrawOutlined(line, pos, size, color, outline, txt.outlineWidth * item.PixelsPerUnit.Y * scale);
            else font.Draw(line, pos, size, color);
        }
    }

    private sealed class LineCache
    {
        public string Text = "";
        public float Size, Width;
        /// <summary>Each line as a part of <see cref="Text"/>: no line is a string of its own.</summary>
        public readonly List<(int Start, int Length)> Lines = new(4);
    }

    // Line breaks are worked out again only when the text, its size or its box changes.
    private List<(int Start, int Length)> LinesOf(Engine.Text owner, float size, float width)
    {
        if (!lineCache.TryGetValue(owner, out var cache))
        {
            if (lineCache.Count > 512) PruneLineCache();
            cache = spareLines.Count > 0 ? spareLines.Pop() : new LineCache();
            lineCache[owner] = cache;
        }
        else if (ReferenceEquals(cache.Text, owner.text) && cache.Size == size && cache.Width == width) return cache.Lines;
        cache.Text = owner.text; cache.Size = size; cache.Width = width;
        SplitLines(owner.text, size, width, cache.Lines);
        return cache.Lines;
    }

    private void PruneLineCache()
    {
        deadTexts.Clear();
        foreach (var t in lineCache.Keys) if (!t.IsAlive) deadTexts.Add(t); // destroyed texts
        foreach (var t in deadTexts) if (lineCache.Remove(t, out var c)) spareLines.Push(c);
        deadTexts.Clear();
        if (lineCache.Count > 512)
        {
            foreach (var c in lineCache.Values) spareLines.Push(c);
            lineCache.Clear();
        }
    }

    // Breaks text at newlines and, when wrapping, at spaces so each line fits the width.
    private void SplitLines(string text, float size, float width, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        for (int start = 0; ;)
        {
            int newline = text.IndexOf('\n', start);
            int end = newline < 0 ? text.Length : newline;
            WrapParagraph(text, start, end, size, width, lines);
            if (newline < 0) return;
            start = newline + 1;
        }
    }

    private void WrapParagraph(string text, int start, int end, float size, float width, List<(int Start, int Length)> lines)
    {
        if (width == float.MaxValue || font.Measure(text.AsSpan(start, end - start), size).X <= width) { lines.Add((start, end - start)); return; }
        // the line so far is text[lineStart..lineEnd); a word that would make it too wide starts the next
        int lineStart = start, lineEnd = start;
        for (int word = start; ;)
        {
            int space = text.IndexOf(' ', word, end - word);
            int wordEnd = space < 0 ? end : space;
            if (lineEnd <= lineStart) { lineStart = word; lineEnd = wordEnd; }
            else if (font.Measure(text.AsSpan(lineStart, wordEnd - lineStart), size).X > width)
            {
                lines.Add((lineStart, lineEnd - lineStart));
                lineStart = word; lineEnd = wordEnd;
            }
            else lineEnd = wordEnd;
            if (space < 0) break;
            word = space + 1;
        }
        lines.Add((lineStart, lineEnd - lineStart));
    }

    /// <summary>Particles of a UI system: local x and y in units, placed from the object's pivot.</summary>
    public void DrawParticles(ParticleSystem ps, Vector2 pivotScreen, Vector2 pixelsPerUnit, float alpha)
    {
        var shape = ps.GetComponent<ParticleSystemRenderer>() is { } pr ? pr.shape : ParticleShape.Confetti;
        var list = ps.Particles;
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            var at = pivotScreen + new Vector2(p.Position.X, p.Position.Y) * pixelsPerUnit;
            // Takes the larger of the two scales, so a particle keeps its proportions on an
            // unevenly scaled canvas.
            float size = p.Size * MathF.Max(pixelsPerUnit.X, pixelsPerUnit.Y);
            DrawParticle(shape, new Vector2(at.X, screenHeight - at.Y), size, p.Rotation, p.Color, alpha);
        }
    }

    /// <summary>One particle at a raylib screen point (origin top left).</summary>
    // compiled optimised at once: a shape's first particle may come mid-level, and each compiled version of
    // this method allocates a little at the first run of each of its native calls (the warm frame runs them)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void DrawParticle(ParticleShape shape, Vector2 at, float size, float rotation, Color32 c, float alpha)
    {
        if (size < 0.5f) return;
        var color = new Color(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha), 0, 255));
        if (color.A == 0) return;
        switch (shape)
        {
            case ParticleShape.Circle:
                Raylib.DrawCircleV(at, size * 0.5f, color);
                break;
            case ParticleShape.Square:
                // The origin at half the size makes the given point the centre of both the square
                // and its rotation.
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size), new Vector2(size * 0.5f), rotation, color);
                break;
            case ParticleShape.Star:
                Raylib.DrawPoly(at, 5, size * 0.5f, rotation, color);
                Raylib.DrawPoly(at, 5, size * 0.3f, rotation + 36f, color);
                break;
            case ParticleShape.Heart:
                // two lobes and a point
                float r = size * 0.27f;
                Raylib.DrawCircleV(at + new Vector2(-r * 0.95f, -r * 0.4f), r, color);
                Raylib.DrawCircleV(at + new Vector2(r * 0.95f, -r * 0.4f), r, color);
                // For size 100, r is 27: the lobes sit 25.65 to each side and 10.8 up, and the
                // point is 54 below the centre. The corners go left, bottom, right because raylib
                // expects counter-clockwise order on screen. The heart ignores rotation.
                Raylib.DrawTriangle(at + new Vector2(-r * 1.9f, -r * 0.1f), at + new Vector2(0f, r * 2f), at + new Vector2(r * 1.9f, -r * 0.1f), color);
                break;
            default: // confetti: a thin strip that tumbles
                Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, size, size * 0.45f), new Vector2(size * 0.5f, size * 0.225f), rotation, color);
                break;
        }
    }

    public void Dispose() => textures.Dispose();
}
