using System.Collections.Concurrent;
using System.Globalization;
using Heartline.Engine;

namespace Heartline.Game;

/// <summary>How a level ended for the player, worst to best: the result screen shows it and the best one is kept.</summary>
public enum Ending
{
    None = 0,
    /// <summary>Love ran out and she walked away (or he lost the way).</summary>
    WalkedAway = 1,
    /// <summary>A goal missed at a check gate: she kicked him.</summary>
    Kick = 2,
    /// <summary>A win with a dance: a goal missed at a gate that forgives it.</summary>
    Dance = 3,
    /// <summary>The best ending: every goal reached.</summary>
    Kiss = 4,
}

/// <summary>Why a level was lost, for the result screen.</summary>
public enum FailReason
{
    None,
    /// <summary>Love below a check gate's goal.</summary>
    ShortAtGate,
    /// <summary>Love fell to nothing on foot.</summary>
    LoveRanOut,
    /// <summary>Love fell to nothing while riding.</summary>
    LoveRanOutOnRide,
    /// <summary>He went past every check gate.</summary>
    LostTheWay,
}

/// <summary>
/// The level's end as the player saw it: the ending, his love against the goal that decided it, the money he
/// gathered and why he lost. Made fresh for each level; the best ending per level is stored with the progress.
/// </summary>
public sealed class LevelOutcome
{
    public Ending Ending;
    public FailReason Reason;
    /// <summary>His love when the level was decided.</summary>
    public int Love;
    /// <summary>The goal of the gate that decided it, or the level's last goal when love ran out.</summary>
    public int Goal;
    public int Money;
    /// <summary>The best ending stored for this level before this play.</summary>
    public Ending BestBefore;
    // the key of this level's best ending, made at load so that storing it at the end allocates nothing
    internal string bestKey = "";

    public static LevelOutcome Current => World.Service<Holder>().Outcome;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<Holder>();

    private sealed class Holder
    {
        public LevelOutcome Outcome = new();
    }

    /// <summary>The preference key of a level's best ending.</summary>
    public static string BestKey(int levelId) => "BestEnding" + levelId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best ending stored for a level (none before its first end).</summary>
    public static Ending BestOf(int levelId) => ToEnding(PlayerPrefs.GetInt(BestKey(levelId), 0));

    private static Ending ToEnding(int stored) => stored is >= 0 and <= (int)Ending.Kiss ? (Ending)stored : Ending.None;

    /// <summary>A new level: nothing decided yet; the labels its end may show are made now.</summary>
    public static void Begin(int levelId)
    {
        var o = World.Service<Holder>().Outcome = new LevelOutcome { bestKey = BestKey(levelId) };
        o.BestBefore = ToEnding(PlayerPrefs.GetInt(o.bestKey, 0));
        for (int e = 0; e <= (int)Ending.Kiss; e++) PlayerPrefs.PrepareInt(e);
        int max = Map.GetMaxValue();
        var map = Map.Inst;
        if (map != null)
            foreach (var goal in map.winValueList)
                for (int love = 0; love <= max; love++) LoveLabel(love, goal);
        for (int love = 0; love <= max; love++) LoveLabel(love, Map.GetMarryValue());
    }

    /// <summary>Records the level's end (the first record wins, as the result screen shows the first outcome).</summary>
    public static void Record(Ending ending, FailReason reason, int love, int goal, int money)
    {
        var o = Current;
        if (o.Ending != Ending.None) return;
        o.Ending = ending;
        o.Reason = reason;
        o.Love = love;
        o.Goal = goal;
        o.Money = money;
    }

    /// <summary>Keeps the ending if it beats the stored best; true when it does (a new best).</summary>
    public bool StoreBest()
    {
        if (Ending <= BestBefore || bestKey.Length == 0) return false;
        PlayerPrefs.SetInt(bestKey, (int)Ending);
        PlayerPrefs.Save();
        return true;
    }

    private static readonly ConcurrentDictionary<long, string> LoveLabels = new();
    private static readonly ConcurrentDictionary<int, string> Numbers = new();

    /// <summary>"9 / 12": the love he had against the goal he needed, one string per pair for the process.</summary>
    public static string LoveLabel(int love, int goal)
    {
        long key = ((long)love << 32) | (uint)goal;
        if (!LoveLabels.TryGetValue(key, out var s))
        {
            s = love.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);
            LoveLabels[key] = s;
        }
        return s;
    }

    /// <summary>A whole number as text, one string per value for the process.</summary>
    public static string Number(int value)
    {
        if (!Numbers.TryGetValue(value, out var s))
        {
            s = value.ToString(CultureInfo.InvariantCulture);
            Numbers[value] = s;
        }
        return s;
    }

    /// <summary>Makes the money labels a level can end with: the sums of its money pickups, in steps of their common divisor.</summary>
    public static void PrepareMoney(GameObject level)
    {
        int total = 0, step = 0;
        foreach (var m in level.GetComponentsInChildren<GetMoney>(true))
        {
            if (m.value <= 0) continue;
            total += m.value;
            step = Gcd(step, m.value);
        }
        if (step == 0) { Number(0); return; }
        // levels with odd amounts would need too many: their labels are made when shown
        if (total / step > 400) return;
        for (int v = 0; v <= total; v += step) Number(v);
    }

    private static int Gcd(int a, int b)
    {
        while (b != 0) (a, b) = (b, a % b);
        return a;
    }
}
