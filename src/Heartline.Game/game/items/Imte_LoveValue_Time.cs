using Heartline.Engine;

namespace Heartline.Game;

// "Imte" (sic: item): the timed kin of Item_LoveValue.
/// <summary>A love change paid out over time: a part at once, the rest counted up over 'time' seconds.</summary>
public class Imte_LoveValue_Time : ScriptBehaviour
{
    [Range(0, 3600)]
    public float time = 2f;
    public int value = -2;
    [NonSerialized] private bool IsTrigger;
    [NonSerialized] private int applied;
    [NonSerialized] private Unit? payee;
    // made with the pickup, so its payout allocates nothing when it starts
    private readonly Action<int> payStep;

    public Imte_LoveValue_Time() => payStep = PayStep;

    /// <summary>True while a payout is being counted up (a recorded run restarts the level in the middle of one).</summary>
    public bool Paying => payee != null && applied != value;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Unit? unit)) return;
        applied = 0;
        payee = unit;
        PopupNumbers.ForUnit(unit, Transform.Position, value, money: false);
        if (value < 0) Sfx.PlayAndBuzz(Sfx.DrainTick);
        else Sfx.Play(Sfx.LoveTick);
        int first = (int)(value / time); // truncated toward zero
        unit.SetLoveValue(first);
        value -= first;
        Api.ValueToValue(this, 0, value, time, payStep, null, Ease.Linear);
    }

    private void PayStep(int n)
    {
        // the payout belongs to the pickup, so it ends with the pickup's level; a unit gone before it gets nothing
        if (payee == null || n == applied) return;
        payee.SetLoveValue(n - applied);
        applied = n;
        // every step of the count is heard, not only the pickup
        Sfx.Play(value < 0 ? Sfx.DrainTick : Sfx.LoveTick);
    }
}
