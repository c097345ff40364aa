using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Our stand-in for the game-analytics SDK: initialise, then progression events to the recorder.</summary>
public static class GameAnalyticsSdk
{
    // per world: each game initialises its own, and keeps the current level's events made ahead
    private sealed class State
    {
        public bool initialized;
        public readonly Dictionary<(GAProgressionStatus, string), IReadOnlyDictionary<string, object>> prepared = new();
    }

    private static readonly GAProgressionStatus[] Statuses = [GAProgressionStatus.Start, GAProgressionStatus.Complete, GAProgressionStatus.Fail];

    /// <summary>
    /// Makes the parameters of every progression event of this name now (a level does it when it starts), so
    /// that reporting its end allocates nothing; only the last name asked for is kept.
    /// </summary>
    public static void PrepareProgression(string progression01)
    {
        var prepared = World.Service<State>().prepared;
        prepared.Clear();
        foreach (var status in Statuses) prepared[(status, progression01)] = Parameters(status, progression01);
    }

    private static Dictionary<string, object> Parameters(GAProgressionStatus status, string progression01) => new()
    {
        ["status"] = status.ToString(),
        ["statusCode"] = (int)status,
        ["progression01"] = progression01,
    };

    public static bool IsInitialized => World.Service<State>().initialized;

    /// <summary>Registers this type's per-world state in a new world (from GameModule's set-up).</summary>
    internal static void RegisterServices(EngineWorld world) => world.Register<State>();

    public static void Initialize() => World.Service<State>().initialized = true;

    /// <summary>Records a progression event; the status goes as "status", the name as "progression01".</summary>
    public static void NewProgressionEvent(GAProgressionStatus progressionStatus, string progression01)
    {
        if (!IsInitialized) Log.Warning($"GameAnalytics: progression event '{progression01}' sent before initialisation");
        var parameters = World.Service<State>().prepared.TryGetValue((progressionStatus, progression01), out var made)
            ? made : Parameters(progressionStatus, progression01);
        AnalyticsRecorder.RecordPrepared(AnalyticsEvent.GameAnalyticsService, "progression", parameters);
    }

    // Forwarding of ad impressions from three ad networks: present, but nothing is forwarded.
    public static void SubscribeMaxImpressions() { }
    public static void SubscribeIronSourceImpressions() { }
    public static void SubscribeTopOnImpressions() { }
}
