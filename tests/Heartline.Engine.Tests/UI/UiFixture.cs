using System.Numerics;

namespace Heartline.Engine.Tests.UI;

/// <summary>Builds small canvases in code: elements are centred-anchor rectangles at a position in reference units.</summary>
internal static class UiFixture
{
    public static Canvas NewCanvas(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    public static RectTransform Rect(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        // Anchored at the parent's lower-left corner, so positions read as reference pixels from the bottom left.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image ImageAt(string name, Component parent, Vector2 centre, Vector2 size)
    {
        var rt = Rect(name, parent, centre, size);
        rt.GameObject.AddComponent<CanvasRenderer>();
        return rt.GameObject.AddComponent<Image>();
    }

    public static Button ButtonAt(string name, Component parent, Vector2 centre, Vector2 size, List<string>? log = null)
    {
        var image = ImageAt(name, parent, centre, size);
        var b = image.GameObject.AddComponent<Button>();
        b.targetGraphic = image;
        if (log is not null) b.onClick.AddListener(() => log.Add(name));
        return b;
    }
}
