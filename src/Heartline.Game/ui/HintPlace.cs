using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Keeps the hint banner clear of the play. On a tall screen it stays where it was laid out, under the level
/// label; a wide window shows the road ahead (the girls, the gates) in that band, so there it sits at the
/// bottom, over the road already behind the hero.
/// </summary>
public class HintPlace : CanvasShapeLayout
{
    /// <summary>The gap under the banner in a wide window, in canvas units.</summary>
    public float bottomMargin = 56f;

    [NonSerialized] private RectTransform? rect;
    [NonSerialized] private Vector2 tallAnchor, tallPosition;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect != null) (tallAnchor, tallPosition) = (rect.anchorMin, rect.anchoredPosition);
    }

    /// <summary>Whether a canvas of this size puts the banner at the bottom.</summary>
    public static bool AtBottom(Vector2 canvasSize) => canvasSize.X > canvasSize.Y;

    protected override void LayOut(Vector2 canvasSize)
    {
        if (rect == null) return;
        if (AtBottom(canvasSize))
        {
            rect.anchorMin = rect.anchorMax = new Vector2(tallAnchor.X, 0f);
            rect.anchoredPosition = new Vector2(tallPosition.X, bottomMargin + rect.sizeDelta.Y * rect.pivot.Y);
        }
        else
        {
            rect.anchorMin = rect.anchorMax = tallAnchor;
            rect.anchoredPosition = tallPosition;
        }
    }
}
