namespace Heartline.Engine;

/// <summary>A UI text in its rectangle. The host draws it in the shipped font (or the named one), bold and outlined for the casual look when asked.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Glyph height in reference units.</summary>
    [Range(1, 1000)]
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Font resource path; empty uses the game's default font.</summary>
    public string font = "";
    public bool bold;
    public bool outline;
    public Color32 outlineColor = new(0, 0, 0, 160);
    /// <summary>Outline thickness in reference units.</summary>
    [Range(0, 100)]
    public float outlineWidth = 3f;
    /// <summary>Lines wrap at the rectangle's width; otherwise text may run past it.</summary>
    public bool wrap = true;
    [Range(0, 10)]
    public float lineSpacing = 1f;

    public Text() => color = new Color32(50, 50, 50);
}
