namespace Heartline.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and middle stretch (uses the sprite's borders).</summary>
    Sliced,
    /// <summary>Only a fraction of the image is shown, grown from an origin (progress bars, radial timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A UI picture: a sprite (or a plain colour block when none) tinted by its colour.
/// The fill amount is stored as written; drawing and <see cref="VisibleFillAmount"/> limit it to 0..1.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin;
    [Range(0, 1)]
    public float fillAmount = 1f;
    /// <summary>Radial fills turn clockwise from the origin.</summary>
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (letterboxed).</summary>
    public bool preserveAspect;
    /// <summary>Rounds the corners of a sprite-less block, in reference units (0 = square).</summary>
    [Range(0, 10000)]
    public float cornerRadius;

    /// <summary>The fraction drawn: the fill amount limited to 0..1 (a negative or NaN amount shows nothing).</summary>
    public float VisibleFillAmount => type != ImageType.Filled ? 1f : float.IsNaN(fillAmount) ? 0f : Mathf.Clamp01(fillAmount);

    /// <summary>The sprite's own pixel size (0, 0 without a sprite), for "set native size".</summary>
    public System.Numerics.Vector2 NativeSize => sprite == null ? default : new(sprite!.Width, sprite.Height);

    public void SetNativeSize()
    {
        var rt = RectTransform;
        if (rt == null || sprite == null) return;
        rt!.sizeDelta = NativeSize;
    }

    /// <summary>
    /// The part of the rectangle (in 0..1 of its width and height) that a horizontal or vertical fill shows,
    /// for drawing. Radial fills show the whole box and cut it by angle.
    /// </summary>
    public Rect FilledPortion
    {
        get
        {
            float f = VisibleFillAmount;
            if (type != ImageType.Filled || fillMethod == FillMethod.Radial360) return new Rect(0f, 0f, 1f, 1f);
            if (fillMethod == FillMethod.Horizontal)
                return fillOrigin == 1 ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f);
            return fillOrigin == 1 ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f);
        }
    }
}
