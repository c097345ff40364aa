using Heartline.Engine;

namespace Heartline.Game;

/// <summary>The level's shared tuning: love maximum, money bar's full amount, love bands and the check gates' goals.</summary>
public class Map : ScriptBehaviour
{
    public static Map? Inst { get => PerWorld<Map>.Current; set => PerWorld<Map>.Current = value; }

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => PerWorld<Map>.Register(world);

    [Range(1, 2147483647)]

    public int MaxMoney = 2000;
    [Range(1, 1000000)]
    public int UIMaxValue = 20;
    public MapItem[] LimitList = Array.Empty<MapItem>();
    public int[] winValueList = Array.Empty<int>();
    [NonSerialized] private int winValueListIndex;

    /// <summary>Tweens a level may run at once: every spinning pickup and decoration, the camera, the couple, the HUD.</summary>
    public const int LevelTweens = 160;
    /// <summary>Delayed calls a level may have pending at once: the effects' hide and recycle timers among them.</summary>
    public const int LevelDelayedCalls = 48;
    /// <summary>Value tweens of each kind a level may run at once (the love paid out over time).</summary>
    public const int LevelValueTweens = 4;

    protected override void Awake()
    {
        Inst = this;
        LevelUI.Create();
        GameResult.Prepare();
    }

    /// <summary>
    /// Once the whole level has woken: what first shows, starts or moves mid-level (the love change bursts, the
    /// carriers' effects, a skin, a jump, a knocked-aside pickup, a delayed call, a popup number) finds its buffers,
    /// bindings, labels and pooled records made now, and allocates nothing then.
    /// </summary>
    public static void ReadyForPlay(GameObject level)
    {
        World.Prepare(level);
        Tween.Reserve(LevelTweens);
        World.ReserveDelayedCalls(LevelDelayedCalls);
        Api.ReserveValueTweens(LevelValueTweens);
        PopupNumbers.PrepareLabels(level);
        LevelOutcome.Begin(GameManger.LevelId);
        LevelOutcome.PrepareMoney(level);
        // a win stores the next level's id as the progress
        PlayerPrefs.PrepareInt(GameManger.LevelId + 1);
    }

    private static Map? Live => Inst != null ? Inst : null;

    public static int GetMaxValue() => Live is { } m ? m.UIMaxValue : 20;

    public static int GetMaxMoney() => Live is { } m ? m.MaxMoney : 2000;

    /// <summary>The last goal: the love value the HUD marks on the bar.</summary>
    public static int GetMarryValue() => Live is { } m && m.winValueList.Length > 0 ? m.winValueList[^1] : 10;

    public static int GetMarriedLoveValue() => Live is { } m && m.winValueList.Length > 0 ? m.winValueList[^1] : 0;

    /// <summary>Hands out the next check gate's goal; each call consumes one entry.</summary>
    public static int GetNowDoorLimitLoveValue()
    {
        var m = Live;
        if (m is null) return 0;
        if (m.winValueListIndex >= m.winValueList.Length)
        {
            // More asking gates than goals is a content fault; the last goal keeps the gate meaningful.
            Log.Warning($"Map '{m.Name}': a check gate asked for goal {m.winValueListIndex + 1} but winValueList holds {m.winValueList.Length}");
            return m.winValueList.Length > 0 ? m.winValueList[^1] : 0;
        }
        return m.winValueList[m.winValueListIndex++];
    }
}
