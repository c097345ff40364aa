using System.Numerics;
using Heartline.Engine;

namespace Heartline.Game;

// "CheakState" (sic: check): one gate of the final row of check gates, not a state.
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
    [Range(0, 3600)]
    public float ShowUIDelayTime = 10f;
    /// <summary>The ending action when the level ends here.</summary>
    public Peaple.State Action;
    public Door? door;
    /// <summary>The sign that shows the goal; written at wake from the map, so content never repeats the goal list.</summary>
    public WorldText? goalSign;
    /// <summary>
    /// The sign over the gate with its goal: it folds away once the gate opens, before the following camera
    /// passes over it, so it never sweeps across the hero (a missed gate keeps its sign for the ending).
    /// </summary>
    public Transform? sign;
    /// <summary>How long the sign takes to fold away, seconds.</summary>
    public const float SignFoldTime = 0.35f;

    // the result screen's opening, made with the gate so that ending the level allocates nothing
    private readonly Action showWin, showLoss;

    public CheakState()
    {
        showWin = ShowWin;
        showLoss = ShowLoss;
    }

    /// <summary>The gate has been passed.</summary>
    public bool Used => IsTrigger;

    protected override void Awake()
    {
        if (IsJustWin || goalSign == null) return;
        int goal = GoalOf(this);
        if (goal >= 0) goalSign.text = goal.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The goal this gate will ask for: the entry of its map's goal list at its place among the asking gates
    /// in map order (the level checker holds map order to track order); -1 outside a map or past the list.
    /// </summary>
    public static int GoalOf(CheakState gate)
    {
        var map = gate.GetComponentInParent<Map>(includeInactive: true);
        if (map == null) return -1;
        int index = 0;
        foreach (var other in map.GetComponentsInChildren<CheakState>(includeInactive: true))
        {
            if (other == gate) break;
            if (!other.IsJustWin) index++;
        }
        return index < map.winValueList.Length ? map.winValueList[index] : -1;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsTrigger) return;
        var boy = other.GameObject.GetComponent<Boy>();
        if (boy == null) return;
        boy.InDoor(); // steering off, drag dropped, facing along the track
        IsTrigger = true;
        if (IsJustWin)
        {
            End(boy, true, Map.GetMarryValue());
            return;
        }
        int goal = Map.GetNowDoorLimitLoveValue();
        if (boy.loveValue < goal)
        {
            Common.PlayVibrate(); // the goal missed
            End(boy, LimitIsWin, goal);
            return;
        }
        if (door != null) door.OpenDoor();
        if (sign != null) Tween.Scale(sign, 0f, SignFoldTime).SetEase(Ease.InQuad);
        Sfx.Play(Sfx.DoorOpen);
    }

    private void End(Boy boy, bool win, int goal)
    {
        var ending = Action switch
        {
            Peaple.State.Kiss => Ending.Kiss,
            Peaple.State.Dance => Ending.Dance,
            Peaple.State.Kick => Ending.Kick,
            _ => win ? Ending.Dance : Ending.Kick,
        };
        LevelOutcome.Record(ending, win ? FailReason.None : FailReason.ShortAtGate, boy.loveValue, goal, boy.MoneyValue);
        // the goal he fell short of stays in the close-up: its number and a line above it, clear of the HUD
        if (!IsJustWin && goalSign != null)
            CameraManager.KeepInShot(goalSign.Transform.Position + new Vector3(0f, goalSign.LineHeight * MathF.Abs(goalSign.Transform.LossyScale.Y), 0f));
        boy.FailedAction(Action);
        // a timed routine of the gate: if the gate goes or is switched off (the level is replaced) before the
        // wait ends, nothing opens, even when it is switched on again
        StartTimedRoutine(win ? showWin : showLoss, ShowUIDelayTime);
    }

    private void ShowWin() => GameResult.Create(true);

    private void ShowLoss() => GameResult.Create(false);
}
