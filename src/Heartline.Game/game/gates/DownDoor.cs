using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The set-down gate: the girlfriend carried up high gets down here. Used once.</summary>
public sealed class DownDoor : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;

    /// <summary>The gate has been passed.</summary>
    public bool Used => IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        boy.GirlDown();
    }
}
