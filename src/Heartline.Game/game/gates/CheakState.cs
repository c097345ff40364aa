using System.Collections;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>
/// A check gate of the final stretch: takes the steering away and compares the player's love with the
/// level's next goal. Reached, its door opens and he walks on; missed (or at the last gate) the gate's
/// ending plays and the result screen opens after the delay, as a win or a loss as the gate says.
/// </summary>
public sealed class CheakState : ScriptBehaviour
{
    [NonSerialized] private bool IsTrigger;
    /// <summary>The last gate: always a win, and takes no goal.</summary>
    public bool IsJustWin;
    /// <summary>The verdict when the player falls short of this gate's goal.</summary>
    public bool LimitIsWin;
    public float ShowUIDelayTime = 10f;
    /// <summary>The ending action when the level ends here.</summary>
    public Peaple.State Action;
    public Door? door;

    /// <summary>The gate has been passed.</summary>
    public bool Used => IsTrigger;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        var boy = other.GameObject.GetComponent<Boy>();
        if (boy == null) return;
        boy.InDoor(); // steering off, drag dropped, facing along the track
        IsTrigger = true;
        if (IsJustWin)
        {
            End(boy, true);
            return;
        }
        int goal = Map.GetNowDoorLimitLoveValue();
        if (boy.loveValue < goal)
        {
            End(boy, LimitIsWin);
            return;
        }
        if (door != null) door.OpenDoor();
    }

    private void End(Boy boy, bool win)
    {
        boy.FailedAction(Action);
        StartCoroutine(ShowResult(win, ShowUIDelayTime));
    }

    /// <summary>Runs on the gate: if the gate goes (the level is replaced) before the wait ends, nothing opens.</summary>
    private static IEnumerator ShowResult(bool IsWin, float delay)
    {
        yield return new WaitForSeconds(delay);
        GameResult.Create(IsWin);
    }
}
