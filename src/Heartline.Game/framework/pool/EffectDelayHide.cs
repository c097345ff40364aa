using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Switches its effect object off a fixed time after it was switched on.</summary>
public class EffectDelayHide : ScriptBehaviour
{
    public float Hidetime = 0.5f;

    private Action? hide;

    // a delayed call, not a routine: effects come back on often, and a warm Invoke allocates nothing
    protected override void OnEnable()
    {
        hide ??= Hide;
        CancelInvoke();
        Invoke(hide, Hidetime);
    }

    private void Hide() => GameObject.SetActive(false);
}
