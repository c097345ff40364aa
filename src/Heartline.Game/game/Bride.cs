namespace Heartline.Game;

/// <summary>A girlfriend that level content places in her bride's clothes; she behaves exactly like a girlfriend.</summary>
public class Bride : Girl
{
}
