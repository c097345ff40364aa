namespace Heartline.Engine;

/// <summary>Marks an object whose graphic the canvas draws, with an extra alpha multiplier for it alone.</summary>
public sealed class CanvasRenderer : Component
{
    [Range(0, 1)]
    public float alpha = 1f;
    /// <summary>Skips drawing when the final alpha is zero.</summary>
    public bool cullTransparentMesh;

    public float GetAlpha() => alpha;
    public void SetAlpha(float value) => alpha = value;
}
