using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// The root of a screen-space UI: its children are laid out in reference units (1080×1920 portrait) and
/// scaled to the screen, blending between matching the width and matching the height. Children draw
/// in hierarchy order; canvases with a higher sorting order draw over lower ones. A canvas inside another
/// takes the outer one's scale and draws as a separate layer (groups above it do not fade it).
/// </summary>
public sealed class Canvas : Behaviour
{
    [Range(1, 100000)]
    public Vector2 referenceResolution = new(1080f, 1920f);
    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between blends them (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    private int enableSerial;

    /// <summary>
    /// The smallest canvas, in reference units, the layout needs: in a window much wider or taller than the
    /// reference the scale is held down so that at least this much fits (0 on an axis: no limit). The canvas
    /// always covers the whole window, so stretched elements (backgrounds, masks) fill it and anchored ones
    /// sit at its edges.
    /// </summary>
    public Vector2 minimumSize;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float refW = referenceResolution.X > 0f ? referenceResolution.X : Screen.DefaultWidth;
            float refH = referenceResolution.Y > 0f ? referenceResolution.Y : Screen.DefaultHeight;
            float logW = MathF.Log2(Screen.Width / refW);
            float logH = MathF.Log2(Screen.Height / refH);
            float scale = MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, Mathf.Clamp01(matchWidthOrHeight)));
            if (minimumSize.X > 0f) scale = MathF.Min(scale, Screen.Width / minimumSize.X);
            if (minimumSize.Y > 0f) scale = MathF.Min(scale, Screen.Height / minimumSize.Y);
            return scale;
        }
    }

    /// <summary>The canvas rectangle in reference units: the screen divided by the scale factor.</summary>
    public Vector2 Size => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>
    /// The canvas's place on screen. A root canvas covers the screen; a canvas inside another one is laid out
    /// by its rectangle like any element (filling its parent without one) and draws as its own layer.
    /// </summary>
    internal UIFrame ScreenFrame
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is not null && UIFrame.TryGet(parent, out var parentFrame))
            {
                var rt = GetComponent<RectTransform>();
                return rt is null ? parentFrame : UIFrame.Child(parentFrame, Transform, rt);
            }
            float s = ScaleFactor;
            return new UIFrame
            {
                Origin = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f),
                Scale = new Vector2(s, s),
                Size = Size,
                Pivot = new Vector2(0.5f, 0.5f),
            };
        }
    }

    /// <summary>Inside another canvas: scaled by the outer one, drawn and hit as a layer of its own sorting order.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return true;
            return false;
        }
    }

    /// <summary>Enabled canvases in draw order (lowest sorting order first; ties in the order they were enabled).</summary>
    public static IReadOnlyList<Canvas> All
    {
        get => EnabledInOrder;
    }

    internal static List<Canvas> EnabledInOrder
    {
        get
        {
            var list = EngineWorld.Current.canvases.enabled;
            SortCanvases(list);
            return list;
        }
    }

    private static void SortCanvases(List<Canvas> list)
    {
        // Insertion sort: a handful of canvases, usually already in order, and no allocation.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && Before(c, list[j])) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder < b.sortingOrder : a.enableSerial < b.enableSerial;

    internal override void OnEngineEnable()
    {
        var state = OwnWorld.canvases;
        if (!state.enabled.Contains(this))
        {
            enableSerial = ++state.serialCounter;
            state.enabled.Add(this);
        }
    }

    internal override void OnEngineDisable() => OwnWorld.canvases.enabled.Remove(this);

    internal override void OnEngineDestroy() => OwnWorld.canvases.enabled.Remove(this);

    /// <summary>
    /// Fills the list with what to draw, in draw order: every active, enabled graphic and particle system
    /// under this canvas with its screen placement and its inherited group alpha.
    /// </summary>
    public void GetDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        if (!IsActiveAndEnabled) return;
        var frame = ScreenFrame;
        CollectDraw(Transform, frame, 1f, 0f, items);
    }

    private static void CollectDraw(Transform t, in UIFrame frame, float alpha, float rotation, List<UIDrawItem> items)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Graphic g && g.Enabled || c is ParticleSystem ps && ps.Enabled)
            {
                float a = alpha;
                var cr = t.GameObject.GetComponent<CanvasRenderer>();
                if (cr is not null) a *= Mathf.Clamp01(cr.alpha);
                if (cr is not null && cr.cullTransparentMesh && c is Graphic cg && (a <= 0f || cg.color.A == 0)) continue;
                items.Add(new UIDrawItem(c, frame.ScreenRect, frame.Origin, frame.Scale, a, rotation));
            }
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() is not null) continue; // a nested canvas is its own layer
            var childFrame = UIFrame.Child(frame, child, go.GetComponent<RectTransform>());
            float childAlpha = alpha;
            var group = go.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled) childAlpha = (group.ignoreParentGroups ? 1f : alpha) * Mathf.Clamp01(group.alpha);
            CollectDraw(child, childFrame, childAlpha, rotation + child.LocalEulerAngles.Z, items);
        }
    }
}

/// <summary>One thing the host draws for a canvas: a graphic (image or text) or a particle system, placed on screen.</summary>
/// <param name="Element">The Graphic or ParticleSystem.</param>
/// <param name="ScreenRect">The element's rectangle in screen pixels (origin bottom left), before rotation.</param>
/// <param name="PivotScreen">The pivot in screen pixels; rotation and particle positions are relative to it.</param>
/// <param name="PixelsPerUnit">Screen pixels per local unit on each axis (canvas scale times inherited local scales).</param>
/// <param name="Alpha">Inherited canvas-group alpha, to multiply into the element's colour.</param>
/// <param name="RotationDegrees">Sum of the local z rotations from the canvas down, counter-clockwise.</param>
public readonly record struct UIDrawItem(Component Element, Rect ScreenRect, Vector2 PivotScreen, Vector2 PixelsPerUnit, float Alpha, float RotationDegrees);

/// <summary>One world's enabled canvases.</summary>
internal sealed class CanvasState
{
    internal readonly List<Canvas> enabled = new();
    internal int serialCounter;
}
