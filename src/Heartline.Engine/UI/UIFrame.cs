using System.Numerics;

namespace Heartline.Engine;

/// <summary>
/// Where a UI object sits on screen: the pixel position of its pivot, pixels per local unit, and its
/// rectangle in local units. Computed from the canvas down; rotation is left to drawing.
/// </summary>
internal struct UIFrame
{
    public Vector2 Origin;
    public Vector2 Scale;
    public Vector2 Size;
    public Vector2 Pivot;

    public readonly Vector2 LocalMin => -Pivot * Size;

    public readonly Rect LocalRect { get { var min = LocalMin; return new Rect(min.X, min.Y, Size.X, Size.Y); } }

    public readonly Rect ScreenRect
    {
        get
        {
            var min = LocalMin;
            return Rect.FromCorners(Origin + min * Scale, Origin + (min + Size) * Scale);
        }
    }

    public readonly Vector2 ToScreen(Vector2 local) => Origin + local * Scale;

    public readonly bool TryToLocal(Vector2 screen, out Vector2 local)
    {
        if (Scale.X == 0f || Scale.Y == 0f) { local = default; return false; }
        local = (screen - Origin) / Scale;
        return true;
    }

    /// <summary>The frame of a child: laid out by its rectangle transform, or placed at its local position when it has none.</summary>
    public static UIFrame Child(in UIFrame parent, Transform t, RectTransform? rt)
    {
        var scale3 = t.LocalScale;
        var frame = new UIFrame { Scale = parent.Scale * new Vector2(scale3.X, scale3.Y) };
        if (rt is null)
        {
            var p = t.LocalPosition;
            frame.Origin = parent.ToScreen(new Vector2(p.X, p.Y));
            frame.Pivot = new Vector2(0.5f, 0.5f);
            return frame;
        }
        var nudge = t.LocalPosition; // 0 unless a tween or an animation moves the object
        var parentMin = parent.LocalMin;
        var aMin = parentMin + rt.anchorMin * parent.Size;
        var aMax = parentMin + rt.anchorMax * parent.Size;
        var span = aMax - aMin;
        frame.Size = span + rt.sizeDelta;
        frame.Pivot = rt.pivot;
        frame.Origin = parent.ToScreen(aMin + span * rt.pivot + rt.anchoredPosition + new Vector2(nudge.X, nudge.Y));
        return frame;
    }

    /// <summary>The frame of any transform under a canvas; false when it has no canvas above it.</summary>
    public static bool TryGet(Transform t, out UIFrame frame)
    {
        var canvas = t.GameObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            frame = canvas.ScreenFrame;
            return true;
        }
        var parent = t.Parent;
        if (parent is null || !TryGet(parent, out var parentFrame))
        {
            frame = default;
            return false;
        }
        frame = Child(parentFrame, t, t.GameObject.GetComponent<RectTransform>());
        return true;
    }
}
