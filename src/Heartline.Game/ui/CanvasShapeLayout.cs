using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A UI piece placed by the shape of its canvas: laid out when it shows and again only when the canvas's size
/// changes (a window resized or turned), so a frame costs one compare.
/// </summary>
public abstract class CanvasShapeLayout : ScriptBehaviour
{
    [NonSerialized] private Canvas? canvas;
    [NonSerialized] private Vector2 laidOutFor;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Places the piece for a canvas of this size.</summary>
    protected abstract void LayOut(Vector2 canvasSize);

    private void Refresh()
    {
        canvas ??= GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var canvasSize = canvas.Size;
        if (canvasSize == laidOutFor) return;
        laidOutFor = canvasSize;
        LayOut(canvasSize);
    }
}
