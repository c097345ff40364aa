using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A one-shot love pickup (a heart, or a broken heart when negative). A harmful item hit by a
/// carrier that knocks things off flies aside instead of being applied.
/// </summary>
public class Item_LoveValue : ScriptBehaviour
{
    public bool IsHide = true;
    public int value = 1;
    [NonSerialized] private bool IsTrigger;
    // made with the item, so knocking it aside mid-level allocates nothing
    private readonly Action hide;
    private readonly List<System.Numerics.Vector3> arc = new(KnockArcSteps + 1);

    public Item_LoveValue() => hide = Hide;

    private const float KnockSideDistance = 10f;
    private const float KnockArcHeight = 10f;
    private const int KnockArcSteps = 10;
    private const float KnockSeconds = 2.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Unit? unit)) return;
        if (value >= 0 || !unit.IsKnockOff())
        {
            PopupNumbers.ForUnit(unit, Transform.Position, value, money: false);
            if (value < 0) Sfx.PlayAndBuzz(Sfx.HeartBreak);
            else if (value > 0) Sfx.Play(Sfx.Heart);
            unit.SetLoveValue(value);
            if (IsHide) GameObject.SetActive(false);
            return;
        }
        Sfx.Play(Sfx.Knock); // the ride bats the harm away
        KnockAside(unit.Transform);
    }

    private void KnockAside(Transform unit)
    {
        var start = Transform.Position;
        var side = Api.GetHorizontalDirection(unit, start) == Api.Direction.Left ? 1f : -1f;
        var end = start + unit.Right * (KnockSideDistance * side);
        Api.CreatBezierCurveFromTwoPoint(start, end, KnockArcHeight, KnockArcSteps, arc);
        Tween.Path(Transform, arc, KnockSeconds).SetEase(Ease.OutExpo).OnComplete(hide);
    }

    private void Hide()
    {
        if (GameObject != null) GameObject.SetActive(false);
    }
}
