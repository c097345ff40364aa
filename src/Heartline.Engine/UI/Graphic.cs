namespace Heartline.Engine;

/// <summary>Base of what a canvas draws (images, texts): a colour, and whether the pointer ray cast can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color32 color = Color32.White;
    /// <summary>Hit by the UI pointer ray cast (blocks the pointer from what lies beneath).</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransform;

    /// <summary>The rectangle transform on this object, or null when it has none.</summary>
    public RectTransform? RectTransform
    {
        get
        {
            if (rectTransform == null) rectTransform = GetComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle on screen in pixels; empty when not on a canvas.</summary>
    public Rect ScreenRect => UIFrame.TryGet(Transform, out var f) ? f.ScreenRect : default;
}
