using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Keeps the game's title on the start prompt clear of the level label and the prompt: above the prompt where
/// a tall screen has room for it, beside it in a wide window, shrunk only as far as it must be.
/// </summary>
public class PromptTitle : CanvasShapeLayout
{
    /// <summary>The title's size at full scale, in canvas units.</summary>
    public Vector2 size = new(900f, 360f);
    /// <summary>How far above the centre the prompt's top lies.</summary>
    public float promptTop = 200f;
    /// <summary>The prompt's half width.</summary>
    public float promptHalfWidth = 360f;
    /// <summary>What the level label takes from the top.</summary>
    public float labelSpace = 260f;

    /// <summary>Where the title goes and how large it is in a canvas of this size (centre-relative position).</summary>
    public static (Vector2 at, float scale) Place(Vector2 canvasSize, Vector2 size, float promptTop, float promptHalfWidth, float labelSpace)
    {
        float above = canvasSize.Y / 2f - labelSpace - promptTop;
        float aboveScale = MathF.Min(1f, MathF.Min(above / size.Y, canvasSize.X / size.X));
        float side = canvasSize.X / 2f - promptHalfWidth;
        float sideScale = MathF.Min(1f, MathF.Min(side / size.X, (canvasSize.Y - 2f * labelSpace) / size.Y));
        if (aboveScale >= 0.75f || aboveScale >= sideScale)
            return (new Vector2(0f, promptTop + MathF.Max(above, 0f) / 2f), MathF.Max(aboveScale, 0.1f));
        return (new Vector2(promptHalfWidth + side / 2f, promptTop * 0.5f), MathF.Max(sideScale, 0.1f));
    }

    protected override void LayOut(Vector2 canvasSize)
    {
        var (at, scale) = Place(canvasSize, size, promptTop, promptHalfWidth, labelSpace);
        if (GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition3D = new Vector3(at, 0f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
