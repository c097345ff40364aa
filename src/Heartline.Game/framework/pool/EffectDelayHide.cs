using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Switches its effect object off a fixed time after it was switched on.</summary>
public class EffectDelayHide : ScriptBehaviour
{
    [Range(0, 3600)]
    public float Hidetime = 0.5f;

    // made with the copy (at level load), not when it first shows
    private readonly Action hide;

    public EffectDelayHide() => hide = Hide;

    // a delayed call, not a routine: effects come back on often, and a warm Invoke allocates nothing
    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(hide, Hidetime);
    }

    private void Hide() => GameObject.SetActive(false);
}
