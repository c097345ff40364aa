using Heartline.Engine;

namespace Heartline.Game;

/// <summary>One door of a choice gate: its visible object and the love change it applies (0 = none).</summary>
[Serializable]
public sealed class DoorItem
{
    public Transform? door;
    public int loveValue;
}
