using Heartline.Engine;

namespace Heartline.Game;

/// <summary>Our stand-in for the game-analytics SDK: initialise, then progression events to the recorder.</summary>
public static class GameAnalyticsSdk
{
    // per world: each game initialises its own
    private sealed class State { public bool initialized; }

    public static bool IsInitialized => World.Service<State>().initialized;

    public static void Initialize() => World.Service<State>().initialized = true;

    /// <summary>Records a progression event; the status goes as "status", the name as "progression01".</summary>
    public static void NewProgressionEvent(GAProgressionStatus progressionStatus, string progression01)
    {
        if (!IsInitialized) Log.Warning($"GameAnalytics: progression event '{progression01}' sent before initialisation");
        AnalyticsRecorder.Record(AnalyticsEvent.GameAnalyticsService, "progression", new Dictionary<string, object>
        {
            ["status"] = progressionStatus.ToString(),
            ["statusCode"] = (int)progressionStatus,
            ["progression01"] = progression01,
        });
    }

    // Forwarding of ad impressions from three ad networks: present, but nothing is forwarded.
    public static void SubscribeMaxImpressions() { }
    public static void SubscribeIronSourceImpressions() { }
    public static void SubscribeTopOnImpressions() { }
}
