using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Shrinks a group laid out for the reference portrait screen so that all of it shows in a canvas of
/// another shape (a wide window), keeping it centred; in the reference shape it stays as designed.
/// </summary>
public class FitReference : ScriptBehaviour
{
    [Range(1, 100000)]
    public Vector2 referenceSize = new(1080f, 1920f);

    [NonSerialized] private Canvas? canvas;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The scale that fits the reference size into a canvas of this size: at most 1.</summary>
    public static float ScaleFor(Vector2 canvasSize, Vector2 referenceSize) =>
        referenceSize.X <= 0f || referenceSize.Y <= 0f ? 1f
            : MathF.Min(1f, MathF.Min(canvasSize.X / referenceSize.X, canvasSize.Y / referenceSize.Y));

    private void Fit()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null) return;
        float s = ScaleFor(canvas.Size, referenceSize);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
