using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// The layout of a UI object inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors and the size beyond the
/// anchors' span. It sits beside the object's Transform, whose local scale and z rotation still apply, and
/// whose local x and y (0 unless a tween or an animation moves the object) are added to the anchored position.
/// Screen values are pixels with the origin at the bottom left, as Input.MousePosition.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    [Range(-100000, 100000)]
    public Vector2 anchoredPosition;
    /// <summary>The size added to the span between the anchors (the plain size when both anchors meet).</summary>
    [Range(-10000, 10000)]
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>The anchored position with the object's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition.X, anchoredPosition.Y, Transform.LocalPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var local = Transform.LocalPosition;
            if (local.Z != value.Z) Transform.LocalPosition = local with { Z = value.Z };
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - OffsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - OffsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>Under an enabled canvas somewhere above (or on this object).</summary>
    public bool IsOnCanvas => UIFrame.TryGet(Transform, out _);

    /// <summary>The rectangle in its own units relative to the pivot (as laid out in the current parent).</summary>
    public Rect LocalRect => UIFrame.TryGet(Transform, out var f) ? f.LocalRect : new Rect(-pivot.X * sizeDelta.X, -pivot.Y * sizeDelta.Y, sizeDelta.X, sizeDelta.Y);

    /// <summary>The rectangle on screen in pixels, after the canvas scale and inherited local scales; empty when not on a canvas.</summary>
    public Rect ScreenRect => UIFrame.TryGet(Transform, out var f) ? f.ScreenRect : default;

    /// <summary>The pivot's position on screen in pixels.</summary>
    public Vector2 ScreenPosition => UIFrame.TryGet(Transform, out var f) ? f.Origin : default;

    public bool ContainsScreenPoint(Vector2 screen) => UIFrame.TryGet(Transform, out var f) && f.ScreenRect.Contains(screen);

    /// <summary>Converts a screen pixel into this rectangle's local units (relative to the pivot).</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        if (UIFrame.TryGet(Transform, out var f)) return f.TryToLocal(screen, out local);
        local = default;
        return false;
    }

    /// <summary>Converts a point in this rectangle's local units (relative to the pivot) into screen pixels.</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local) => UIFrame.TryGet(Transform, out var f) ? f.ToScreen(local) : default;

    /// <summary>
    /// A screen point in the local units of a rectangle. The canvas is a screen overlay, so the camera plays
    /// no part; it is accepted for callers written against camera-space canvases.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        _ = camera;
        return rect.ScreenPointToLocalPoint(screen, out local);
    }

    /// <summary>The screen point of a world position: through the camera when one is given, else the point itself (overlay space).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var span = LocalRect.Size - sizeDelta;
        if (axis == 0) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
    }
}
