using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// Explains what lies ahead the first time the hero meets it: entered by him (or the ride he is on), it asks
/// the HUD to show the text of <see cref="key"/> once in the run.
/// </summary>
public class HintZone : ScriptBehaviour
{
    /// <summary>The text key of the hint ("@" and four digits), looked up in the text table.</summary>
    public string key = "";
    [NonSerialized] private bool IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        var unit = other.GameObject.GetComponent<Unit>();
        if (unit is not (Boy or Carrier)) return;
        IsTrigger = true;
        LevelUI.ShowHint(key);
    }
}
