using System.Collections;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Switches its effect object off a fixed time after it was switched on.</summary>
public class EffectDelayHide : ScriptBehaviour
{
    public float Hidetime = 0.5f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(Hidetime);
        GameObject.SetActive(false);
    }
}
