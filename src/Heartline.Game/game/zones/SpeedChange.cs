using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Speed zone: adds its value to the player's speed while he is inside; zones that overlap add up.</summary>
public class SpeedChange : ScriptBehaviour
{
    [Range(-100, 100)]
    public float ChangeValue = -2f;

    protected override void OnTriggerEnter(Collider other)
    {
        var boy = other.GetComponent<Boy>();
        if (boy == null) return;
        boy.SpeedSddition += ChangeValue;
        if (ChangeValue > 0f) Sfx.Play(Sfx.Hurry);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var boy = other.GetComponent<Boy>();
        if (boy != null) boy.SpeedSddition -= ChangeValue;
    }
}
