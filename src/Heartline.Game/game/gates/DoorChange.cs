using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A choice gate split into a left and a right door: the first unit through takes the door on the side it
/// passes, whose love change applies and whose visible door disappears. Used once.
/// </summary>
public sealed class DoorChange : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;
    public DoorItem? LeftDoor;
    public DoorItem? RightDoor;

    /// <summary>The gate has been passed.</summary>
    public bool Used => IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TriggerOnce.Latch(ref IsTrigger, other, out Unit? unit)) return;
        var picked = Api.GetHorizontalDirection(unit.Transform, Transform.Position) switch
        {
            // The gate's centre on his left means he passes right of it.
            Api.Direction.Right => RightDoor,
            Api.Direction.Left => LeftDoor,
            _ => null,
        };
        if (picked is null || picked.loveValue == 0) return;
        var door = picked.door;
        if (door == null) return;
        PopupNumbers.ForUnit(unit, door.Position, picked.loveValue, money: false);
        if (picked.loveValue < 0) Sfx.PlayAndBuzz(Sfx.HeartBreak);
        else Sfx.Play(Sfx.Gate);
        unit.SetLoveValue(picked.loveValue);
        door.GameObject.SetActive(false);
    }
}
