using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Stop zone: steering goes away and the player walks to a point beside the target, then walks on.</summary>
public class NoOp : ScriptBehaviour
{
    /// <summary>The point he is walked to.</summary>
    public Transform? target;
    [NonSerialized] private bool IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        if (target == null) Log.Warning($"NoOp '{Name}': no target; he is walked to the zone itself");
        boy.NoOp(target != null ? target : Transform);
        Sfx.Play(Sfx.Halt);
    }
}
