using Heartline.Engine;

namespace Heartline.Game;

/// <summary>A drop-off zone: the ridden carrier that reaches it stops and the player jumps off ahead of the zone's parent.</summary>
public class GetDownCarry : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;

    /// <summary>A carrier has been stopped here.</summary>
    public bool Used => IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Carrier? carrier)) return;
        carrier.PealeOut(Transform.Parent != null ? Transform.Parent : Transform);
    }
}
