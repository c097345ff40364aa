using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// "Yuanzhu" (a column): any spinning decoration, whatever its shape.
/// <summary>A decoration that turns about its vertical axis for ever, one turn per 'time' seconds (below 0 the other way).</summary>
public class Yuanzhu : ScriptBehaviour
{
    [Range(-3600, 3600)]
    public float time = 2f;

    protected override void Start()
    {
        Tween.Rotate(Transform, new Vector3(0f, 360f, 0f), time, RotateMode.Beyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1);
    }
}
