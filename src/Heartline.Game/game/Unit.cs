using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Anything that moves along the track and can be hit by pickups and gates.</summary>
public class Unit : ScriptBehaviour
{
    /// <summary>Base forward speed, world units per second.</summary>
    [Range(0, 100)]
    public float Speed = 5f;
    /// <summary>Bonus on top of Speed; speed zones add on entry and take the same away on exit.</summary>
    [Range(-100, 100)]
    public float SpeedSddition;

    public float GetSpeed() => Speed + SpeedSddition;

    /// <summary>A love change of value (either sign).</summary>
    public virtual void SetLoveValue(int value) { }

    /// <summary>A money change of value; PlayEffect asks for the visual money effect.</summary>
    public virtual void GetMoney(int value, bool PlayEffect) { }

    /// <summary>Whether a harmful pickup knocks this unit off instead of lowering love.</summary>
    public virtual bool IsKnockOff() => false;
}
