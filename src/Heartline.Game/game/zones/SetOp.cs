using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Give-control zone: the player can steer again.</summary>
public class SetOp : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        boy.SetNoOpEnable(true);
        // The ring at his feet marks that he can be steered; the stop zone hid it.
        if (boy.quan != null && !boy.IsSitCarry) boy.quan.SetActive(true);
    }
}
