using System.Numerics;

namespace Heartline.Engine;

/// <summary>One graphic under a screen point, from a UI ray cast.</summary>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="Index">Its place in the cast: 0 is the topmost.</param>
public readonly record struct RaycastResult(Graphic Graphic, int Index)
{
    public GameObject GameObject => Graphic.GameObject;
}

/// <summary>
/// Pointer dispatch for the UI, stepped in the input phase: a ray cast against raycast targets, topmost
/// (last drawn) first, and clicks: the primary pointer pressed and released over the same control clicks it.
/// The topmost graphic under the pointer decides: a control behind another graphic is not reached.
/// Frames without a press, a release or a held control cost nothing.
/// </summary>
public static class EventSystem
{
    /// <summary>The control the pointer went down on and is still held for, or null.</summary>
    public static Selectable? Pressed => EngineWorld.Current.events.pressed is { } p && p != null ? p : null;

    /// <summary>The current (or last) press of the primary pointer began over a UI raycast target.</summary>
    public static bool PressStartedOverUI => EngineWorld.Current.events.PressStartedOverUI;

    internal static void ReleaseIfPressed(Selectable s)
    {
        var d = s.OwnWorld.events;
        if (ReferenceEquals(d.pressed, s)) d.pressed = null;
    }

    /// <summary>Whether the primary pointer's position is over a UI raycast target.</summary>
    public static bool IsPointerOverUI() => RaycastFirst(Input.MousePosition) is not null;

    /// <summary>Whether a screen point (pixels, origin bottom left) is over a UI raycast target.</summary>
    public static bool IsPointerOverUI(Vector2 screenPosition) => RaycastFirst(screenPosition) is not null;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public static Graphic? RaycastFirst(Vector2 screenPosition)
    {
        var canvases = Canvas.EnabledInOrder;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            int index = 0;
            var hit = Cast(c.Transform, c.ScreenFrame, screenPosition, true, null, ref index);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every raycast target under a screen point, topmost first. The list is cleared first and reused (no allocation once it has grown).</summary>
    public static void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = Canvas.EnabledInOrder;
        int index = 0;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled) Cast(c.Transform, c.ScreenFrame, screenPosition, true, results, ref index);
        }
    }

    /// <summary>The control that would take a press at a screen point: the nearest enabled control at or above the topmost hit.</summary>
    public static Selectable? SelectableAt(Vector2 screenPosition)
    {
        var hit = RaycastFirst(screenPosition);
        return hit is null ? null : ControlOf(hit);
    }

    private static Selectable? ControlOf(Graphic hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && !s.destroyed && s.IsActiveAndEnabled) return s;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // Reverse draw order: later children first, each before its parent, so the last drawn is hit first.
    private static Graphic? Cast(Transform t, in UIFrame frame, Vector2 pos, bool blocks, List<RaycastResult>? results, ref int index)
    {
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() is not null) continue; // nested canvases are cast on their own
            bool childBlocks = blocks;
            var group = go.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled) childBlocks = (blocks || group.ignoreParentGroups) && group.blocksRaycasts;
            var childFrame = UIFrame.Child(frame, child, go.GetComponent<RectTransform>());
            var hit = Cast(child, childFrame, pos, childBlocks, results, ref index);
            if (hit is not null && results is null) return hit;
        }
        if (!blocks) return null;
        var comps = t.GameObject.components;
        Rect rect = default;
        bool rectKnown = false;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || g.destroyed || !g.Enabled || !g.raycastTarget) continue;
            if (!rectKnown) { rect = frame.ScreenRect; rectKnown = true; }
            if (!rect.Contains(pos)) return null;
            if (results is null) return g;
            results.Add(new RaycastResult(g, index++));
        }
        return null;
    }

    internal static void Dispatch(EventDispatch d)
    {
        bool down = d.input.pointerDown;
        bool up = d.input.pointerUp;
        if (!down && !up && d.pressed is null) return;
        var pos = d.input.position;
        if (down)
        {
            if (d.pressed is not null) d.pressed.IsPressed = false;
            var hit = RaycastFirst(pos);
            d.PressStartedOverUI = hit is not null;
            var control = hit is null ? null : ControlOf(hit);
            d.pressed = control is not null && control.IsInteractable() ? control : null;
            if (d.pressed is not null) d.pressed.IsPressed = true;
            return;
        }
        if (d.pressed is null) return;
        var held = d.pressed;
        if (held.destroyed || !held.IsInteractable())
        {
            held.IsPressed = false;
            d.pressed = null;
            return;
        }
        bool over = ReferenceEquals(SelectableAt(pos), held);
        if (up)
        {
            held.IsPressed = false;
            d.pressed = null;
            if (over) held.OnPointerClick();
        }
        else held.IsPressed = over;
    }
}

/// <summary>One world's UI pointer dispatch, stepped in the input phase.</summary>
internal sealed class EventDispatch(InputState input) : IFrameSystem
{
    internal readonly InputState input = input;
    internal Selectable? pressed;
    internal bool PressStartedOverUI;

    public void Step() => EventSystem.Dispatch(this);
}
