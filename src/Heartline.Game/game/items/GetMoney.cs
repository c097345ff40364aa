/*
 * Pays its value to the first Unit that enters its trigger, then switches its object off.
 */
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>A one-shot money pickup.</summary>
public class GetMoney : ScriptBehaviour
{
    public int value = 500;
    [NonSerialized] private bool IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        // A collider without a Unit leaves the latch unset, so the money stays available.
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Unit? unit)) return;
        PopupNumbers.ForUnit(unit, Transform.Position, value, money: true);
        Sfx.Play(Sfx.Money);
        // Unit's base method is empty, so only an override credits the value.
        unit.GetMoney(value, true);
        GameObject.SetActive(false);
    }
}
