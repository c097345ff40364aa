/*
 * Passes the player to the named girl's Choose, or logs a warning when none is set; either way the
 * zone's object is then deactivated.
 */
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Hand-over zone: the girlfriend it names joins the player.</summary>
public class HasGirl : ScriptBehaviour
{
    public Girl? girl;
    [NonSerialized] private bool IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Boy? boy)) return;
        if (girl != null) girl.Choose(boy);
        else Log.Warning($"HasGirl '{Name}': no girl to hand over");
        GameObject.SetActive(false);
    }
}
